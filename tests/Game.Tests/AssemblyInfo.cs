using Xunit;

// Game tests share one engine per process and its static single instances.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
