// the game keeps static singletons: one host at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
