// The rules live in process-wide state (the contexts, the services, the random streams): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
