using Xunit;

// Game tests share the process-wide engine and the game's single instances.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
