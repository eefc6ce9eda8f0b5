/*
 * Posts attribution events to the publisher service and checks who may send them and which bodies
 * are accepted. The key given to RunningService.StartAsync is the one the service expects;
 * PostAsync puts the sender's key, if any, in the X-Api-Key header. Accepted events are read back
 * through a GET on the same route, and most refusals are followed by a check that the list there
 * is still empty. One test searches the service's data folder for the key itself.
 */
using System.Net;
using System.Text;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class AttributionTests
{
    /// <summary>
    /// Kept in lower case with letters in it, so that the upper-case variant among the wrong keys
    /// differs from it by case alone.
    /// </summary>
    internal const string Key = "test-attribution-key-5f1c";
    private const string Event = """{"name":"depth_5","deviceId":"device-42"}""";

    /// <summary>
    /// A null apiKey sends no header at all, while an empty string sends the header with an empty
    /// value; the tests use both. The content type is JSON even when the body is not.
    /// </summary>
    internal static Task<HttpResponseMessage> PostAsync(HttpClient client, string body, string? apiKey = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, PublisherRoutes.AttributionEvents)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (apiKey is not null)
        {
            request.Headers.TryAddWithoutValidation("X-Api-Key", apiKey);
        }

        return client.SendAsync(request);
    }

    [Fact]
    public async Task With_the_right_key_the_event_is_stored()
    {
        await using var running = await RunningService.StartAsync(Key);

        var response = await PostAsync(running.Client, Event, Key);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var stored = Assert.Single((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AttributionEvents)).EnumerateArray());
        Assert.Equal("depth_5", stored.GetProperty("name").GetString());
        Assert.Equal("device-42", stored.GetProperty("deviceId").GetString());
        Assert.False(string.IsNullOrEmpty(stored.GetProperty("receivedAt").GetString()));
    }

    /// <summary>
    /// Near misses matter here: the right key with one character added catches a prefix comparison,
    /// and the upper-case form catches one that ignores case.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wrong")]
    [InlineData(Key + "x")]
    [InlineData("TEST-ATTRIBUTION-KEY-5F1C")]
    public async Task Without_the_right_key_the_event_is_refused(string? apiKey)
    {
        await using var running = await RunningService.StartAsync(Key);

        var response = await PostAsync(running.Client, Event, apiKey);

        await JsonAnswers.AssertRefusedAsync(response, HttpStatusCode.Unauthorized);
        Assert.Empty((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AttributionEvents)).EnumerateArray());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("anything")]
    public async Task Without_a_configured_key_every_sender_is_refused(string? apiKey)
    {
        // Started without a key, the service must refuse everyone rather than let everyone in.
        await using var running = await RunningService.StartAsync();

        var response = await PostAsync(running.Client, Event, apiKey);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The answer has to name the missing setting, so that an operator can tell this 401 from
        // one for a wrong key.
        Assert.Contains("AttributionApiKey", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_key_is_never_written_to_the_data_folder()
    {
        await using var running = await RunningService.StartAsync(Key);
        (await PostAsync(running.Client, Event, Key)).EnsureSuccessStatusCode();
        // An analytics event is stored as well, so the files searched below hold the traces of
        // both intakes.
        await EventQuery.SendAsync(running.Client, "SESSION_START");

        var needle = Encoding.UTF8.GetBytes(Key);
        foreach (var file in Directory.EnumerateFiles(running.DataDirectory))
        {
            // Shared read: the service still holds the database open.
            await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            await stream.CopyToAsync(copy);
            // IndexOf gives -1 when the key's UTF-8 bytes are absent; a match at the very start
            // gives 0, hence the test for below zero.
            Assert.True(copy.ToArray().AsSpan().IndexOf(needle) < 0, $"{Path.GetFileName(file)} holds the API key");
        }
    }

    /// <summary>
    /// Besides broken JSON and missing, empty or non-string fields, a property name given twice is
    /// refused, even in an unknown field or nested inside one. So are an escaped NUL and a lone
    /// surrogate, which is not valid text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{"name":"depth_5"}""")]
    [InlineData("""{"deviceId":"device-42"}""")]
    [InlineData("""{"name":"","deviceId":"device-42"}""")]
    [InlineData("""{"name":"depth_5","deviceId":""}""")]
    [InlineData("""{"name":5,"deviceId":"device-42"}""")]
    [InlineData("{\"name\":\"depth_5\",\"deviceId\":\"device-42\"")]
    [InlineData("""{"name":"depth_5","name":"depth_6","deviceId":"device-42"}""")]
    [InlineData("""{"name":"depth_5","deviceId":"device-42","deviceId":"device-43"}""")]
    [InlineData("""{"name":"depth_5","deviceId":"device-42","extra":1,"extra":2}""")]
    [InlineData("""{"name":"depth_5","deviceId":"device-42","extra":{"a":1,"a":2}}""")]
    [InlineData("""{"name":"depth\u0000","deviceId":"device-42"}""")]
    [InlineData("""{"name":"depth_5","deviceId":"\ud800"}""")]
    public async Task Bad_bodies_are_refused(string body)
    {
        // Every body is sent with the right key, so the 400 comes from the body and not from the
        // key check.
        await using var running = await RunningService.StartAsync(Key);

        var response = await PostAsync(running.Client, body, Key);

        await JsonAnswers.AssertRefusedAsync(response, HttpStatusCode.BadRequest);
        Assert.Empty((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AttributionEvents)).EnumerateArray());
    }
}
