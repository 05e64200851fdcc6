using Xunit;

// text metrics, the theme and the data folder are process-wide: the test classes run one after another
[assembly: CollectionBehavior(DisableTestParallelization = true)]
