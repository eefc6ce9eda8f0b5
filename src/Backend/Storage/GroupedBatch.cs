namespace Skyhaul.Backend.Storage;

/// <summary>
/// A batch's events grouped for the rollups, made before the store's transaction. The intake groups the next batch
/// while the store writes the one before, so on SQLite the one writer only writes.
/// </summary>
internal sealed class GroupedBatch(RollupBatch rollups, ReachBatch reach)
{
    public RollupBatch Rollups { get; } = rollups;

    public ReachBatch Reach { get; } = reach;

    /// <summary>The rollups' rows in the form the SQLite writer binds; null when not made.</summary>
    public SqliteRollupRows? SqliteRows { get; init; }
}
