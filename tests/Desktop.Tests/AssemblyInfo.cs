// The engine's world is ambient and the program packs into one folder beside it: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
