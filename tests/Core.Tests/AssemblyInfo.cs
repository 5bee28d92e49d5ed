// The engine world is one ambient static; tests that drive it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
