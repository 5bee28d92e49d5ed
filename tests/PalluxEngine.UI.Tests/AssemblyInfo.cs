// The engine world is ambient: tests that build scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
