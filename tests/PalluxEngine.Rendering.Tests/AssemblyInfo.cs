// The render state hangs on the engine's ambient world, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
