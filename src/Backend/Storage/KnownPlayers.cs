using System.IO.Hashing;
using System.Runtime.InteropServices;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// Players whose install day the store holds, remembered after their batch committed, so a player's later events
/// cost no write to the players' rollup. Bounded: past the bound it starts again empty, which costs only writes
/// that change nothing. Kept as 64-bit hashes, a few bytes each rather than the ids' hundred. Several batches may
/// read and add at once.
/// </summary>
internal sealed class KnownPlayers
{
    private const int Bound = 1_000_000;

    private readonly Lock _lock = new();
    private HashSet<long> _players = [];

    public bool Contains(string player)
    {
        lock (_lock)
        {
            return _players.Contains(Hash(player));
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
                    _players = [];
                }

                _players.Add(Hash(player));
            }
        }
    }

    /// <summary>A player's 64-bit hash, as the known players and the metrics keep players.</summary>
    internal static long Hash(string player) => (long)XxHash64.HashToUInt64(MemoryMarshal.AsBytes(player.AsSpan()));
}
