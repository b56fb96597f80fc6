// Game components keep class-wide instance slots; tests that touch them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
