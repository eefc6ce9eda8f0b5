/*
 * Pins how the samples of play sessions become a table of level times and a median line.
 * LevelTable.FirstReached gives the minute one session got to a level, Median joins those minutes
 * over sessions with null for never, and Markdown prints them a row per level.
 * Chart.MedianOverTime takes the median of a chosen figure at points in time.
 */
using Xunit;

namespace Skyhaul.Economy.Tests;

public sealed class LevelTableTests
{
    // A session whose "Cargo" level goes 1 → 2 at minute 3 and 2 → 4 at minute 7 (two levels in one purchase run).
    private static readonly Sample[] Climber =
    [
        new(0, 100, 1, 1, 1), new(3, 0, 2, 1, 1), new(5, 50, 2, 1, 1), new(7, 10, 4, 1, 1), new(9, 20, 4, 1, 1),
    ];

    /// <summary>
    /// No sample holds level 3, as the climb goes from 2 straight to 4 at minute 7, so level 3
    /// counts from minute 7 too. Level 5 is never reached and gives null.
    /// </summary>
    [Theory]
    [InlineData(2, 3.0)]
    [InlineData(3, 7.0)]
    [InlineData(4, 7.0)]
    [InlineData(5, null)]
    public void A_level_counts_from_the_first_sample_that_holds_it_or_a_higher_one(int level, double? minutes)
    {
        Assert.Equal(minutes, LevelTable.FirstReached(Climber, "Cargo", level));
    }

    [Theory]
    [InlineData(new[] { 4.0, 1.0, 2.0 }, 2.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 10.0 }, 2.5)]
    // Sessions that never got there are later than every one that did.
    [InlineData(new[] { 1.0, 3.0, -1.0 }, 3.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, -1.0 }, 2.5)]
    [InlineData(new[] { 1.0, 2.0, -1.0, -1.0 }, null)]
    [InlineData(new[] { 1.0, -1.0, -1.0 }, null)]
    public void The_median_puts_sessions_that_never_reached_the_level_last(double[] reached, double? median)
    {
        // An attribute cannot hold an array of nullable doubles, so a negative figure stands for
        // null.
        double?[] values = reached.Select(static r => r < 0 ? (double?)null : r).ToArray();

        // An even count averages the two middle values: 1, 2, 3, never gives 2.5. In 1, 2, never,
        // never one of the middle two is missing, so there is no median.
        Assert.Equal(median, LevelTable.Median(values));
    }

    [Fact]
    public void The_table_shows_the_median_and_how_many_sessions_got_there_and_marks_a_median_past_the_end()
    {
        Sample[] stays = [new(0, 0, 1, 1, 1), new(9, 0, 1, 1, 1)];
        Sample[] quick = [new(0, 0, 1, 1, 1), new(1, 0, 2, 1, 1), new(2, 0, 4, 1, 1), new(9, 0, 4, 1, 1)];

        string table = LevelTable.Markdown([Climber, quick, stays], minutes: 9);

        // Level 2 is reached at 3, 1 and never, so the median is 3.0 and two of three sessions got
        // there.
        Assert.Contains("| 2 | 3.0 (2/3) | – | – |", table);
        Assert.Contains("| 4 | 7.0 (2/3) | – | – |", table);
        Assert.DoesNotContain("| 5 |", table);

        string lonely = LevelTable.Markdown([quick, stays, stays], minutes: 9);
        // One session of three reaches level 2, so the median falls among those that never did and
        // is shown as later than the 9 minutes passed in.
        Assert.Contains("| 2 | > 9 (1/3) | – | – |", lonely);
    }

    [Fact]
    public void The_median_line_holds_each_session_at_its_latest_value()
    {
        Sample[] late = [new(0, 0, 1, 1, 1), new(8, 0, 3, 1, 1), new(9, 0, 3, 1, 1)];

        (double[] minutes, double[] median) = Chart.MedianOverTime([Climber, late, late], static s => s.Cargo);

        Assert.Equal(0.0, minutes[0]);
        Assert.Equal(9.0, minutes[^1]);
        // Before minute 8 both late sessions still stand at 1, so the median of 4, 1, 1 is 1.
        // Drawing a slope from 1 to 3 instead would give about 2.9 here.
        Assert.Equal(1.0, median[Array.FindIndex(minutes, m => m >= 7.5)]);
        Assert.Equal(3.0, median[^1]);
    }
}
