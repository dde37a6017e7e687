// Game managers publish themselves in static instances, so tests of the game run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
