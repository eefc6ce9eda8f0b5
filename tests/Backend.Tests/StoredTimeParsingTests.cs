/*
 * Compares MetricsSql.ParseTime and ParseDay with the framework's own parsing on valid texts,
 * including a leap day and both ends of the calendar, and expects FormatException for impossible
 * ones.
 */
using System.Globalization;
using Skyhaul.Backend.Dashboard;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>The metrics read stored times and days digit by digit: the same values as a general parse, and the same refusals.</summary>
public sealed class StoredTimeParsingTests
{
    [Theory]
    [InlineData("2026-03-02T10:00:00.000Z")]
    [InlineData("2024-02-29T23:59:59.999Z")]
    [InlineData("0001-01-01T00:00:00.001Z")]
    [InlineData("9999-12-31T23:59:59.999Z")]
    public void A_stored_time_reads_as_a_general_parse_reads_it(string text)
    {
        // The quoted Z is matched as a plain letter, so AssumeUniversal is what makes the result
        // UTC rather than local time.
        var general = DateTimeOffset.ParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
        Assert.Equal(general, MetricsSql.ParseTime(text));
        Assert.Equal(TimeSpan.Zero, MetricsSql.ParseTime(text).Offset);
        Assert.Equal(DateOnly.FromDateTime(general.UtcDateTime), MetricsSql.ParseDay(text[..10]));
    }

    [Theory]
    [InlineData("2026-02-30T10:00:00.000Z")]
    [InlineData("2025-02-29T10:00:00.000Z")]
    [InlineData("2026-13-01T10:00:00.000Z")]
    [InlineData("2026-03-02T24:00:00.000Z")]
    [InlineData("2026-03-02T10:60:00.000Z")]
    [InlineData("2026-03-0xT10:00:00.000Z")]
    public void A_time_or_day_that_does_not_exist_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => MetricsSql.ParseTime(text));
        // Rows with a bad hour or minute, such as 24:00, still carry a real day, so ParseDay is
        // asked to refuse only where the day is wrong.
        if (text[10..] == "T10:00:00.000Z")
        {
            Assert.Throws<FormatException>(() => MetricsSql.ParseDay(text[..10]));
        }
    }
}
