// The engine world, the current script loader and the delegate registries are process-wide; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
