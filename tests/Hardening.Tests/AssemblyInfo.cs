// The engine's world, the boot's state and the codec settings are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
