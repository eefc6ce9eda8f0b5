/*
 * Sends a running service requests with broken framing or with too much in them, then checks the
 * status of the answer and reads back what was stored. HttpClient frames its own bodies correctly,
 * so the framing cases are whole requests written out as text and sent through RawHttp, while the
 * length tests on well-formed requests use the ordinary client. Every case starts a service of its
 * own, so an event in the list can only come from that case's request.
 */
using System.Net;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>A sender's mistake is answered with a 4xx, never a 500, and nothing of it is stored.</summary>
public sealed class HostileRequestTests
{
    /// <summary>
    /// Ends after the key's line without the blank line that closes a request head, so each case
    /// can add its own framing header first.
    /// </summary>
    private const string Head = "POST /api/attribution/events HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nX-Api-Key: "
        + AttributionTests.Key + "\r\n";

    /// <summary>
    /// Exactly at the limit, not over it: the one byte that each case sends after it is what makes
    /// the body too large.
    /// </summary>
    private static readonly string s_overLimit = new('x', (int)RequestLimits.MaxBodyBytes);

    /// <summary>
    /// The overflowing size has 20 hexadecimal digits, 80 bits, which no 64-bit integer holds. The
    /// case with a declared length sends a single brace as its body, so the 413 has to come from
    /// the header alone.
    /// </summary>
    public static TheoryData<string, string, int> RawRequests => new()
    {
        { "chunk size that is not hexadecimal", Head + "Transfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n", 400 },
        { "chunk longer than its size says", Head + "Transfer-Encoding: chunked\r\n\r\n2\r\n{\"name\":\"depth_1\"}\r\n0\r\n\r\n", 400 },
        { "chunk without its line end", Head + "Transfer-Encoding: chunked\r\n\r\n2\r\n{}XX0\r\n\r\n", 400 },
        { "chunk size that overflows", Head + "Transfer-Encoding: chunked\r\n\r\nffffffffffffffffffff\r\n{}\r\n0\r\n\r\n", 400 },
        { "declared length over the limit", Head + $"Content-Length: {RequestLimits.MaxBodyBytes + 1}\r\n\r\n{{", 413 },
        { "chunked body growing over the limit", Head + $"Transfer-Encoding: chunked\r\n\r\n{s_overLimit.Length:x}\r\n{s_overLimit}\r\n1\r\nx\r\n0\r\n\r\n", 413 },
    };

    [Theory]
    [MemberData(nameof(RawRequests))]
    public async Task Bad_framing_and_oversized_bodies_are_refused(string what, string request, int status)
    {
        await using var running = await RunningService.StartAsync(AttributionTests.Key);

        // Compared by hand because Assert.Equal takes no message, and the case's description
        // should appear when it fails.
        Assert.True(status == await RawHttp.SendAsync(running.Service.BaseUrl, request), what);

        Assert.Empty((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AttributionEvents)).EnumerateArray());
    }

    /// <summary>
    /// A GET with the event in its query, so the event itself is complete and valid before the body
    /// is looked at.
    /// </summary>
    private const string IntakeHead = "GET " + PublisherRoutes.AnalyticsIntake + "?event=SESSION_START HTTP/1.1\r\nHost: 127.0.0.1\r\n";

    // The intake reads no body, but one sent with an event is held to the same limits as any other.
    public static TheoryData<string, string, int> IntakeRequestsWithBodies => new()
    {
        { "declared length over the limit", IntakeHead + $"Content-Length: {s_overLimit.Length + 1}\r\n\r\n{s_overLimit}x", 413 },
        { "chunked body growing over the limit", IntakeHead + $"Transfer-Encoding: chunked\r\n\r\n{s_overLimit.Length:x}\r\n{s_overLimit}\r\n1\r\nx\r\n0\r\n\r\n", 413 },
        { "chunk size that overflows", IntakeHead + "Transfer-Encoding: chunked\r\n\r\nffffffffffffffffffff\r\n{}\r\n0\r\n\r\n", 400 },
    };

    [Theory]
    [MemberData(nameof(IntakeRequestsWithBodies))]
    public async Task An_event_sent_with_a_bad_or_oversized_body_is_refused_and_not_stored(string what, string request, int status)
    {
        await using var running = await RunningService.StartAsync();

        Assert.True(status == await RawHttp.SendAsync(running.Service.BaseUrl, request), what);

        Assert.Empty((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
    }

    /// <summary>
    /// Each field goes one character over while the other stays short, so neither check can stand
    /// in for the other; the last row shows that the limit itself is still accepted.
    /// </summary>
    [Theory]
    [InlineData(RequestLimits.MaxFieldLength + 1, 1, HttpStatusCode.BadRequest)]
    [InlineData(1, RequestLimits.MaxFieldLength + 1, HttpStatusCode.BadRequest)]
    [InlineData(RequestLimits.MaxFieldLength, RequestLimits.MaxFieldLength, HttpStatusCode.OK)]
    public async Task Attribution_fields_are_held_to_a_sane_length(int nameLength, int deviceIdLength, HttpStatusCode status)
    {
        await using var running = await RunningService.StartAsync(AttributionTests.Key);
        var body = $$"""{"name":"{{new string('n', nameLength)}}","deviceId":"{{new string('d', deviceIdLength)}}"}""";

        var response = await AttributionTests.PostAsync(running.Client, body, AttributionTests.Key);

        Assert.Equal(status, response.StatusCode);
        var stored = (await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AttributionEvents)).GetArrayLength();
        Assert.Equal(status == HttpStatusCode.OK ? 1 : 0, stored);
    }

    [Fact]
    public async Task An_event_query_over_the_request_line_limit_is_refused()
    {
        await using var running = await RunningService.StartAsync();
        // The value alone fills the whole limit, so the method, path and other parameters push the
        // line over it whatever their length.
        var query = EventQuery.Build(("event", "SESSION_START"), ("device_name", new string('d', RequestLimits.MaxRequestLineBytes)));

        var response = await running.Client.GetAsync(EventQuery.Path(query));

        Assert.Equal(HttpStatusCode.RequestUriTooLong, response.StatusCode);
        Assert.Empty((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
    }
}
