// Each test class is a collection and collections run side by side, one a core: every test runs its own
// engine, and the controllers' instance slots belong to the engine (EngineSlot), so tests do not meet.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
