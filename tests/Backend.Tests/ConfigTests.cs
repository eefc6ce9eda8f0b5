/*
 * Checks how the publisher service hands out its configuration file. The default document is
 * written at start, and again when a request finds the file gone; otherwise the bytes on disk are
 * served untouched, whatever they hold. The tests change the file directly while the service runs,
 * then request it, so they also show that an edit takes effect without a restart.
 */
using System.Net;
using System.Text.Json;
using System.Text;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class ConfigTests
{
    [Fact]
    public async Task Default_document_is_written_at_start_and_served_as_written()
    {
        await using var running = await RunningService.StartAsync();
        // Checked before the first request, since a request would itself create a missing file.
        Assert.True(File.Exists(running.Service.ConfigFilePath));

        var response = await running.Client.GetAsync(PublisherRoutes.Config);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var served = await response.Content.ReadAsByteArrayAsync();
        // Compared as bytes, so a change of encoding, spacing or line ends would fail even if the
        // JSON meant the same.
        Assert.Equal(await File.ReadAllBytesAsync(running.Service.ConfigFilePath), served);

        using var document = JsonDocument.Parse(served);
        var root = document.RootElement;
        var meta = root.GetProperty("monetization").GetProperty("mediation").GetProperty("meta");
        var unitIds = new[] { "banner", "inter", "rv" }
            .Select(unit => meta.GetProperty(unit).GetProperty("android_id").GetString())
            .ToList();
        Assert.All(unitIds, id => Assert.False(string.IsNullOrEmpty(id)));
        // Three distinct ids: a default that repeats one ad unit's id for another is rejected.
        Assert.Equal(3, unitIds.Distinct().Count());
        Assert.Equal(3, root.GetProperty("show_inter_freq").GetInt32());
        var dive = Assert.Single(root.GetProperty("ppe_events").EnumerateArray());
        Assert.Equal("DIVE_REACHED", dive.GetProperty("name").GetString());
        Assert.False(string.IsNullOrEmpty(dive.GetProperty("prefix").GetString()));
        var marks = dive.GetProperty("marks").EnumerateArray().Select(m => m.GetInt32()).ToList();
        Assert.NotEmpty(marks);
        // The marks must be in ascending order; equal neighbours would still pass this check.
        Assert.Equal(marks.Order(), marks);
    }

    [Fact]
    public async Task Deleted_file_is_written_again_on_request()
    {
        await using var running = await RunningService.StartAsync();
        var original = await File.ReadAllBytesAsync(running.Service.ConfigFilePath);
        File.Delete(running.Service.ConfigFilePath);

        var served = await running.Client.GetByteArrayAsync(PublisherRoutes.Config);

        Assert.Equal(original, served);
        Assert.Equal(original, await File.ReadAllBytesAsync(running.Service.ConfigFilePath));
    }

    /// <summary>
    /// Broken JSON, plain text and an empty file are served with 200 as well, so whoever reads the
    /// document has to validate it. The empty case also shows that an existing file of zero length
    /// does not count as missing and is not replaced by the default.
    /// </summary>
    [Theory]
    [InlineData("{\"show_inter_freq\": 7, \"ppe_events\": []}")]
    [InlineData("{ \"show_inter_freq\": ")]
    [InlineData("not json at all")]
    [InlineData("{\"monetization\": {\"mediation\": {\"name\": \"Zwölf – ünits ✈\"}}}")]
    [InlineData("")]
    public async Task Edited_file_is_served_exactly_as_edited(string text)
    {
        await using var running = await RunningService.StartAsync();
        // GetBytes adds no byte order mark, so the file holds exactly the bytes of the text.
        var bytes = Encoding.UTF8.GetBytes(text);
        await File.WriteAllBytesAsync(running.Service.ConfigFilePath, bytes);

        var response = await running.Client.GetAsync(PublisherRoutes.Config);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(bytes, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Unreadable_file_is_answered_with_500_and_a_reason()
    {
        await using var running = await RunningService.StartAsync();
        File.Delete(running.Service.ConfigFilePath);
        // A folder under the file's name makes reading fail on any platform, without depending on
        // file permissions.
        Directory.CreateDirectory(running.Service.ConfigFilePath);

        var response = await running.Client.GetAsync(PublisherRoutes.Config);

        await JsonAnswers.AssertRefusedAsync(response, HttpStatusCode.InternalServerError);
        Assert.Contains("publisher-config.json cannot be read: a folder is in its place", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The service must leave the folder where it is, not clear it away to write the default
        // document.
        Assert.True(Directory.Exists(running.Service.ConfigFilePath));
    }
}
