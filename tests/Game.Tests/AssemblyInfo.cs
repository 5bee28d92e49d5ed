// The game lives in the engine's ambient world and its one Lua world: the tests in the process share one collection.
// Tests whose program runs on a display and in a folder of its own (DesktopLaunch.StartIsolated) have collections of
// their own and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
