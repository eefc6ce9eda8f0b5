namespace Skyhaul.Backend.Storage;

/// <summary>
/// A batch meant to move an intake journal on from a position the store does not hold it at: the store lost its last
/// commits (a server that crashed before flushing them) or already holds the batch (a commit whose answer was lost).
/// Nothing of the batch is stored.
/// </summary>
internal sealed class JournalPositionConflictException(JournalPosition position)
    : Exception($"The store does not hold the intake journal {position.JournalId} at {position.From}, where the batch starts");
