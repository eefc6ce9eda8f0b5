using Xunit;

namespace Skyhaul.Economy.Tests;

public sealed class RoundTableTests
{
    // Two rounds in the 5–7 band, one long and busy, one short and sparse; a 9-slot round in the next band.
    private static readonly RoundSample[] Rounds =
    [
        new(5, 0, 30, 4.0, 0.1, 1, 300), new(7, 0, 10, 1.0, 0.9, 2, 500), new(9, 1, 12, 3.0, 0.5, 3, 900),
    ];

    [Fact]
    public void Rounds_are_banded_by_three_slots_and_their_field_figures_weighted_by_time()
    {
        string[] rows = RoundTable.Markdown(Rounds).Split('\n', StringSplitOptions.RemoveEmptyEntries)[2..];

        Assert.Equal(2, rows.Length);
        // (4 × 30 + 1 × 10) ÷ 40 = 3.25 items, (0.1 × 30 + 0.9 × 10) ÷ 40 = 30 % sparse; the median of two is the upper.
        Assert.Equal("| 5–7 | 2 | 30.0 | 3.3 | 30% | 500 |", rows[0].Trim());
        Assert.StartsWith("| 8–10 | 1 | 12.0 | 3.0 | 50% |", rows[1].Trim());
    }

    [Fact]
    public void An_absence_pays_its_minutes_at_the_level_held_against_the_rounds_played_when_it_was_reached()
    {
        // Offline reaches level 2 at minute 2; the rounds started within a minute of it paid 300, 500 and 900.
        IReadOnlyList<Sample>[] sessions = [[new(0, 0, 1, 1, 1), new(2, 0, 1, 1, 2)]];
        IReadOnlyList<RoundSample>[] rounds = [Rounds];

        string table = OfflineTable.Markdown(sessions, rounds);
        int perMinute = OfflineTable.PerMinute(2);
        string row = table.Split('\n').Single(static l => l.StartsWith("| 2 |", StringComparison.Ordinal));

        Assert.Contains($"| {(perMinute * 120):N0} ({perMinute * 120 / 500.0:0.0} rounds) |", row);
        Assert.Contains("| 500 |", row);
    }
}
