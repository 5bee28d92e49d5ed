// The bots' rules live in the engine's one ambient world, and the matches load the machine: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
