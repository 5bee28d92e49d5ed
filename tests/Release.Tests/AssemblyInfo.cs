// The trusted key and the engine state are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
