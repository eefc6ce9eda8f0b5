namespace Skyhaul.PlayedDays;

/// <summary>
/// Who plays on which day: installs spread over the days, then returns that thin out with the days since the install
/// (about 45 % on day 1, 17 % on day 7), a little better in test group "B"; one or two sessions a day, and from
/// halfway on the update (when there is one) is played. The same seed gives the same days.
/// </summary>
internal sealed class PlayerSchedule
{
    public static readonly string[] Groups = ["A", "B"];

    private readonly int[] _installDay;
    private readonly int _seed;

    public PlayerSchedule(int players, int days, int seed)
    {
        Players = players;
        Days = days;
        _seed = seed;
        var random = new Random(seed);
        // The first day gets a few more, as a launch does; the last day still gets some.
        _installDay = [.. Enumerable.Range(0, players).Select(p => p < players / 5 ? 0 : random.Next(days))];
    }

    public int Players { get; }

    public int Days { get; }

    public IEnumerable<Play> PlaysOn(int day)
    {
        for (var player = 0; player < Players; player++)
        {
            var since = day - _installDay[player];
            if (since < 0)
            {
                continue;
            }

            var random = new Random(HashCode.Combine(_seed, player, day));
            var group = Groups[player % Groups.Length];
            var returns = since == 0 || random.NextDouble() < (group == "B" ? 0.55 : 0.45) / Math.Sqrt(since);
            if (!returns)
            {
                continue;
            }

            var sessions = random.NextDouble() < 0.3 ? 2 : 1;
            yield return new Play(
                player,
                group,
                day >= Days / 2,
                since == 0,
                [.. Enumerable.Range(0, sessions).Select(s => new Session(random.Next(1, int.MaxValue), random.Next(6_000, 30_000), (s * 12 * 3600) + random.Next(0, 10 * 3600)))]);
        }
    }

    /// <summary>A player's day: their test group, whether the update is out by then, and the sessions played.</summary>
    public sealed record Play(int Player, string Group, bool IsUpdated, bool IsInstall, IReadOnlyList<Session> Sessions);

    /// <summary>One run of the game: its seed, how many frames it plays and when in the day it starts, in seconds after midnight UTC.</summary>
    public sealed record Session(int Seed, int Frames, int StartSecond);
}
