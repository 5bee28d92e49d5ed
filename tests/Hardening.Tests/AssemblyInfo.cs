// The engine's world, the boot's state and the codec settings are process-wide: the tests in the process share one
// collection. The kill tests, the failed starts, the oversized inputs and the desktop secrets scan (desktop programs
// with folders of their own) and the shot-simulation and codec fuzzing (no engine) have collections of their own and
// run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
