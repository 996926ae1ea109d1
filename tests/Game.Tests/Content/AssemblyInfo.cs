using Xunit;

// The engine run is process-wide: tests that boot it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
