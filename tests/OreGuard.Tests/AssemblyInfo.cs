// The engine is one world of static state (like the game it runs), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
