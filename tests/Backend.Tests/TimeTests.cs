/*
 * Starts real services and asks them for the time over HTTP. The answers are compared with the
 * test's own clock, read just before and just after each request, so no exact moment has to be
 * guessed. A configured offset must shift the reported time and the receipt time of events alike,
 * and an offset out of range must stop the start.
 */
using System.Globalization;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class TimeTests
{
    [Fact]
    public async Task Answers_the_current_unix_time_and_UTC_date()
    {
        await using var running = await RunningService.StartAsync();
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var answer = await JsonAnswers.GetAsync(running.Client, PublisherRoutes.Time);

        var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var unixTime = answer.GetProperty("unixtime").GetInt64();
        Assert.InRange(unixTime, before, after);
        Assert.Equal("Etc/UTC", answer.GetProperty("timezone").GetString());
        var date = DateTimeOffset.Parse(answer.GetProperty("utc_datetime").GetString()!, CultureInfo.InvariantCulture);
        Assert.Equal(TimeSpan.Zero, date.Offset);
        // Both fields must describe the same second, so they have to come from one reading of the
        // clock or agree as if they did.
        Assert.Equal(unixTime, date.ToUnixTimeSeconds());
    }

    [Theory]
    [InlineData(600)]
    [InlineData(-3600)]
    public async Task A_clock_offset_moves_the_unix_time_the_date_and_the_time_events_are_received(long offset)
    {
        var folder = Directory.CreateTempSubdirectory("skyhaul-backend-").FullName;
        try
        {
            // The inner block disposes the service before the finally block deletes the folder it
            // keeps its data in.
            await using (var service = await PublisherService.StartAsync(new PublisherServiceOptions { DataDirectory = folder, TimeOffsetSeconds = offset }))
            {
                using var client = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
                var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                var answer = await JsonAnswers.GetAsync(client, PublisherRoutes.Time);
                var after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

                var unixTime = answer.GetProperty("unixtime").GetInt64();
                // Both bounds move with the offset: with 600, a request made between 1000 and 1001
                // must report 1600 to 1601.
                Assert.InRange(unixTime, before + offset, after + offset);
                var date = DateTimeOffset.Parse(answer.GetProperty("utc_datetime").GetString()!, CultureInfo.InvariantCulture);
                Assert.Equal(unixTime, date.ToUnixTimeSeconds());

                var sentAfter = DateTimeOffset.UtcNow;
                (await client.GetAsync(EventQuery.Path("event=SESSION_START&user_uid=u1"))).EnsureSuccessStatusCode();
                var sentBefore = DateTimeOffset.UtcNow;
                var stored = (await JsonAnswers.GetAsync(client, "/api/events?limit=1"))[0];
                var received = DateTimeOffset.Parse(stored.GetProperty("receivedAt").GetString()!, CultureInfo.InvariantCulture);
                // The lower bound gives way by 1 ms because a time cut to whole milliseconds can
                // read earlier than the moment of sending: 10:00:00.0007 becomes 10:00:00.000.
                Assert.InRange(received, sentAfter.AddSeconds(offset).AddMilliseconds(-1), sentBefore.AddSeconds(offset));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Covers the first value past the limit and both extremes of long; the smallest has no
    /// positive counterpart, so a range check that negates it would overflow.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(PublisherServiceOptions.MaxTimeOffsetSeconds + 1)]
    public async Task An_offset_beyond_the_calendar_is_refused_at_start(long offset)
    {
        var options = new PublisherServiceOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "unused"), TimeOffsetSeconds = offset };
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => PublisherService.StartAsync(options));
    }
}
