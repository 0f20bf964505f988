// The engine keeps one current world per process (like the game itself), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
