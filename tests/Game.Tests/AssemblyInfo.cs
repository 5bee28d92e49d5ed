// The game lives in the engine's ambient world and its one Lua world: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
