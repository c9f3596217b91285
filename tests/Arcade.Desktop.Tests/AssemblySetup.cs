// Tests share the engine's current world and the game's class-wide values, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
