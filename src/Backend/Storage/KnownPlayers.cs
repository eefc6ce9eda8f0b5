namespace Skyhaul.Backend.Storage;

/// <summary>
/// Players whose install day the store holds, remembered after their batch committed, so a player's later events
/// cost no write to the players' rollup. Bounded: past the bound it starts again empty, which costs only writes
/// that change nothing. Several batches may read and add at once.
/// </summary>
internal sealed class KnownPlayers
{
    private const int Bound = 1_000_000;

    private readonly Lock _lock = new();
    private HashSet<string> _players = new(StringComparer.Ordinal);

    public bool Contains(string player)
    {
        lock (_lock)
        {
            return _players.Contains(player);
        }
    }

    public void AddAll(IEnumerable<string> players)
    {
        lock (_lock)
        {
            foreach (var player in players)
            {
                if (_players.Count >= Bound)
                {
                    _players = new(StringComparer.Ordinal);
                }

                _players.Add(player);
            }
        }
    }
}
