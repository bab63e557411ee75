// Game singletons publish themselves in static fields, as the game's systems expect; tests that run at
// the same time would see each other's. Game tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
