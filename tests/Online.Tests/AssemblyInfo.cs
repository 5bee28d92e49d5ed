// Every bot runs on one thread that owns the engine's ambient world (BotBrain), and the programs and servers are
// processes of their own: the test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
