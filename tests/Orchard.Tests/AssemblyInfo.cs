// The game's singletons and World.Current are static, so test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
