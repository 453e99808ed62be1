// The engine keeps one running world (World.Current) and the game's singletons are static,
// so tests in one assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
