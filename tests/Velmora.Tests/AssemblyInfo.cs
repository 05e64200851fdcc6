// The game's state lives in process-wide singletons (the contexts, the services, the random stream),
// so its tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
