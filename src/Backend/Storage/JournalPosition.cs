namespace Skyhaul.Backend;

/// <summary>How far one intake journal has been applied: the byte position after its last applied record.</summary>
internal readonly record struct JournalPosition(string JournalId, long Position);
