namespace Skyhaul.Backend.Storage;

/// <summary>
/// How a batch changes a reach rollup's days (<see cref="ReachRollup"/>): for each player, the rows their days make
/// after the batch less the rows they made before. A day that lands between two known ones moves the later day's
/// row to a new previous day, so batches may arrive in any order and the rows still equal a recount.
/// </summary>
internal sealed class ReachChanges
{
    public Dictionary<(string Day, string Key, string Prev), (long Players, long Events)> Days { get; } = [];

    /// <summary>Adds a player's new rows (<paramref name="added"/>) to their stored days (<paramref name="before"/>).</summary>
    public void AddPlayer(string key, IReadOnlyList<(string Day, long Events)> before, IEnumerable<(string Day, long Events)> added)
    {
        var after = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var (day, events) in before)
        {
            after[day] = events;
        }

        foreach (var (day, events) in added)
        {
            after[day] = after.GetValueOrDefault(day) + events;
        }

        Chain(key, before.OrderBy(d => d.Day, StringComparer.Ordinal), -1);
        Chain(key, after.Select(d => (d.Key, d.Value)), 1);
    }

    /// <summary>Events that name no player.</summary>
    public void AddWithoutPlayer(string key, string day, long events) => Change((day, key, ReachRollup.NoPlayer), 0, events);

    /// <summary>The rows that change, in key order (so batches side by side lock them in the same order).</summary>
    public List<((string Day, string Key, string Prev) Row, (long Players, long Events) Change)> Changed() =>
    [
        .. Days.Where(d => d.Value != (0, 0))
            .OrderBy(d => d.Key.Day, StringComparer.Ordinal).ThenBy(d => d.Key.Key, StringComparer.Ordinal).ThenBy(d => d.Key.Prev, StringComparer.Ordinal)
            .Select(d => (d.Key, d.Value)),
    ];

    private void Chain(string key, IEnumerable<(string Day, long Events)> days, int sign)
    {
        var previous = ReachRollup.FirstDay;
        foreach (var (day, events) in days)
        {
            Change((day, key, previous), sign, sign * events);
            previous = day;
        }
    }

    private void Change((string, string, string) row, long players, long events)
    {
        var (p, e) = Days.GetValueOrDefault(row);
        Days[row] = (p + players, e + events);
    }
}
