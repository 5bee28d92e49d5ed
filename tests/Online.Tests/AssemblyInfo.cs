// The bots share one set of rules in the engine's ambient world behind a lock (BotBrain), and the programs and
// servers are processes of their own: the test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
