// The engine's world, the codec settings and the digest record are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
