using System.Globalization;
using System.Text;

namespace Skyhaul.Economy;

/// <summary>The median minutes of play until each upgrade level is first reached, over all sessions.</summary>
public static class LevelTable
{
    /// <summary>Minutes at which <paramref name="session"/> first held <paramref name="level"/> of the upgrade; null if never.</summary>
    public static double? FirstReached(IReadOnlyList<Sample> session, string upgrade, int level)
    {
        foreach (Sample s in session)
        {
            if (s.Level(upgrade) >= level)
            {
                return s.Minutes;
            }
        }

        return null;
    }

    /// <summary>
    /// The median over sessions, a session that never got there counting as later than all that did; null when
    /// half or more never got there.
    /// </summary>
    public static double? Median(IReadOnlyList<double?> reached)
    {
        double[] sorted = reached.Select(static r => r ?? double.PositiveInfinity).Order().ToArray();
        if (sorted.Length == 0)
        {
            return null;
        }

        int mid = sorted.Length / 2;
        double median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        return double.IsFinite(median) ? median : null;
    }

    /// <summary>A markdown table: one row per level reached by any session, one column per upgrade.</summary>
    public static string Markdown(IReadOnlyList<IReadOnlyList<Sample>> sessions, double minutes)
    {
        int top = sessions.SelectMany(static s => s).Select(static s => Math.Max(s.Cargo, Math.Max(s.Shrink, s.Offline))).DefaultIfEmpty(1).Max();
        var sb = new StringBuilder();
        sb.Append("| Level |");
        foreach (string u in Session.Upgrades)
        {
            sb.Append(' ').Append(u).Append(" (min) |");
        }

        sb.AppendLine().Append("|---|").Append(string.Concat(Enumerable.Repeat("---:|", Session.Upgrades.Length))).AppendLine();
        for (int level = 2; level <= top; level++)
        {
            sb.Append("| ").Append(level).Append(" |");
            foreach (string u in Session.Upgrades)
            {
                double?[] reached = sessions.Select(s => FirstReached(s, u, level)).ToArray();
                int count = reached.Count(static r => r is not null);
                string cell = count == 0 ? "–"
                    : Median(reached) is { } m ? m.ToString("0.0", CultureInfo.InvariantCulture) + $" ({count}/{sessions.Count})"
                    : $"> {minutes.ToString("0", CultureInfo.InvariantCulture)} ({count}/{sessions.Count})";
                sb.Append(' ').Append(cell).Append(" |");
            }

            sb.AppendLine();
        }

        return sb.ToString();
    }
}
