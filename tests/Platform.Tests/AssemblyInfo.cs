// The engine is one per process: tests that drive it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
