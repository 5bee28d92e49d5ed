// The engine's world and the native stand-ins are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
