/*
 * Groups rounds from all sessions into bands of storage slots and prints one row per band that has
 * rounds, in ascending order.
 */
using System.Globalization;
using System.Text;

namespace Skyhaul.Economy;

/// <summary>How busy and how long the rounds were, by storage size: a markdown table in bands of three slots.</summary>
public static class RoundTable
{
    private const int Band = 3;
    private const int FirstSlots = 5;

    public static string Markdown(IReadOnlyList<RoundSample> rounds)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Slots | Rounds | Round (s, median) | Items on the field (mean) | Time with ≤ 2 items | Pay (median) |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|");
        foreach (IGrouping<int, RoundSample> band in rounds.GroupBy(static r => BandOf(r.Slots)).OrderBy(static g => g.Key))
        {
            RoundSample[] b = band.ToArray();
            double[] seconds = b.Select(static r => r.Seconds).Order().ToArray();
            double totalTime = b.Sum(static r => r.Seconds);
            // Each round's mean is weighted by its length: 2 items over 30 s and 4 over 90 s give
            // 420 / 120 = 3.5, not 3.
            double meanItems = b.Sum(static r => r.MeanOnField * r.Seconds) / totalTime;
            double sparse = b.Sum(static r => r.SparseShare * r.Seconds) / totalTime;
            sb.Append(CultureInfo.InvariantCulture, $"| {band.Key}–{band.Key + Band - 1} | {b.Length} | {seconds[seconds.Length / 2]:0.0} | {meanItems:0.0} | {sparse:0%} | {b.Select(static r => r.Pay).Order().ElementAt(b.Length / 2):N0} |");
            sb.AppendLine();
        }

        return sb.ToString();
    }

    /// <summary>
    /// Integer division rounds down to the band's first slot count: 7 gives 5 + 2 / 3 * 3 = 5, and
    /// 10 gives 5 + 5 / 3 * 3 = 8. Counts below 5 are their own key.
    /// </summary>
    private static int BandOf(int slots) => slots < FirstSlots ? slots : FirstSlots + (slots - FirstSlots) / Band * Band;
}
