using Xunit;

// One played game, one service and one browser serve every test; the game's single instances are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
