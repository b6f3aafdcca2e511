// The engine keeps one runtime and static clocks, as the game expects, so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
