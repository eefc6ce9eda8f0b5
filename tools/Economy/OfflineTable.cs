using System.Globalization;
using System.Text;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Scenes;

namespace Skyhaul.Economy;

/// <summary>
/// What a return pays at a few "Offline" levels after 10 minutes, 2 hours and 12 hours away, against what one round
/// paid in the simulation when the sessions first reached that level.
/// </summary>
public static class OfflineTable
{
    private static readonly int[] Levels = [1, 2, 5, 10, 15, 20];
    private static readonly (string Name, int Minutes)[] Absences = [("10 min", 10), ("2 h", 120), ("12 h", 720)];
    private const int OfflineIndex = 2;

    /// <summary>The "Offline" value per minute at <paramref name="level"/>, as the upgrades compute it.</summary>
    public static int PerMinute(int level) =>
        UpgradeManager.ValueAt(MenuScene.UpgradeBaseValues[OfflineIndex], MenuScene.UpgradeIncrements[OfflineIndex], level);

    public static string Markdown(IReadOnlyList<IReadOnlyList<Sample>> sessions, IReadOnlyList<IReadOnlyList<RoundSample>> rounds)
    {
        var sb = new StringBuilder();
        sb.Append("| Offline level | Per minute | Reached (min, median) | A round then pays |");
        foreach ((string name, _) in Absences)
        {
            sb.Append(CultureInfo.InvariantCulture, $" {name} away |");
        }

        sb.AppendLine();
        sb.Append("|---:|---:|---:|---:|");
        sb.AppendLine(string.Concat(Enumerable.Repeat("---:|", Absences.Length)));
        foreach (int level in Levels)
        {
            var reached = new List<double?>();
            var pays = new List<int>();
            for (int s = 0; s < sessions.Count; s++)
            {
                double? at = LevelTable.FirstReached(sessions[s], "Offline", level);
                reached.Add(at);
                if (at is { } minute)
                {
                    // The rounds that started within a minute of reaching the level.
                    pays.AddRange(rounds[s].Where(r => Math.Abs(r.StartMinute - minute) <= 1).Select(static r => r.Pay));
                }
            }

            double? median = LevelTable.Median(reached);
            if (median is null || pays.Count == 0)
            {
                continue;
            }

            int perMinute = PerMinute(level);
            int roundPay = pays.Order().ElementAt(pays.Count / 2);
            sb.Append(CultureInfo.InvariantCulture, $"| {level} | {perMinute:N0} | {median:0.0} | {roundPay:N0} |");
            foreach ((_, int minutes) in Absences)
            {
                long pay = (long)perMinute * minutes;
                sb.Append(CultureInfo.InvariantCulture, $" {pay:N0} ({pay / (double)roundPay:0.0} rounds) |");
            }

            sb.AppendLine();
        }

        return sb.ToString();
    }
}
