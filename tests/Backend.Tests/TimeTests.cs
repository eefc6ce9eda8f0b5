using System.Globalization;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class TimeTests
{
    [Fact]
    public async Task AnswersTheCurrentUnixTimeAndUtcDate()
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
        Assert.Equal(unixTime, date.ToUnixTimeSeconds());
    }
}
