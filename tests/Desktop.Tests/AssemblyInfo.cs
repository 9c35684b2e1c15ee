// Tests share class-wide singletons and the current engine runtime, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
