// The engine world, the console's ring and the gesture handler are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
