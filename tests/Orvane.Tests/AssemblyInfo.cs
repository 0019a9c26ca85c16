// The game's managers are static singletons; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
