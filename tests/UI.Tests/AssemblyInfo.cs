// UI components live in the engine's ambient world, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
