// Engine state is global (one scene world, one clock), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
