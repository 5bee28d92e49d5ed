// The engine's world, the boot's state and the codec settings are process-wide: the tests in the process share one
// collection. The kill tests (child processes in folders of their own) and the shot-simulation fuzzing (no engine)
// have collections of their own and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
