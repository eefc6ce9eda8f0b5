// Scenes and the engine's statics are process-wide, so tests that run frames never run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
