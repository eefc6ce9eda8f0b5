namespace Skyhaul.Backend.Storage;

/// <summary>
/// How far one intake journal has been applied: a batch moves it from <paramref name="From"/> (where the store must
/// hold it, 0 for none) to <paramref name="Position"/>, the byte position after the batch's last record. With
/// <paramref name="Flush"/> false the store may confirm the batch before its server has it on disk (PostgreSQL then
/// commits without waiting for its WAL flush): the journal keeps the events until a flushed batch covers them.
/// </summary>
internal readonly record struct JournalPosition(string JournalId, long From, long Position, bool Flush = true);
