// Some tests play the game in-process, whose world and singletons are one per process:
// tests in this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
