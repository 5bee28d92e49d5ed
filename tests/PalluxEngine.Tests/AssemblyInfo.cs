// The engine's world is ambient, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
