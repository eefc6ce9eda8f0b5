using System.Net.Http.Headers;
using System.Net;
using System.Text;
using Skyhaul.Backend.Hosting;
using Skyhaul.Engine.UI;
using Xunit;

namespace Skyhaul.Dashboard.Tests;

[Collection(PlayedDashboardCollection.Name)]
public sealed class DashboardAccessTests(PlayedDashboard played)
{
    private const string Key = "open-sesame-4f1c";

    [Theory]
    [InlineData("/")]
    [InlineData("/events?device=" + PlayedDashboard.ProbeDevice)]
    [InlineData("/events/1")]
    [InlineData("/api/dashboard/overview")]
    [InlineData("/api/dashboard/timeline")]
    [InlineData("/dashboard/charts/adverts.png")]
    [InlineData("/api/events")]
    [InlineData("/api/attribution/events")]
    public async Task Off_loopback_the_dashboard_and_the_lists_ask_for_the_key(string path)
    {
        await using var service = await PublisherService.StartAsync(played.Options("0.0.0.0", Key));
        using var client = new HttpClient { BaseAddress = new Uri("http://127.0.0.1:" + new Uri(service.BaseUrl).Port) };

        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(client, path, null)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(client, path, Key + "x")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(client, path, Key[..^1])).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(client, path, Key)).StatusCode);
        var refused = await GetAsync(client, path, null);
        Assert.Equal("Basic", refused.Headers.WwwAuthenticate.Single().Scheme);
    }

    [Fact]
    public async Task Off_loopback_without_a_key_the_dashboard_stays_closed_and_the_game_is_still_served()
    {
        await using var service = await PublisherService.StartAsync(played.Options("0.0.0.0", dashboardKey: null));
        using var client = new HttpClient { BaseAddress = new Uri("http://127.0.0.1:" + new Uri(service.BaseUrl).Port) };

        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(client, "/", null)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetAsync(client, "/", "")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(PublisherRoutes.Config)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(PublisherRoutes.Time)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(PublisherRoutes.AnalyticsIntake + "?event=OFF_LOOPBACK")).StatusCode);
    }

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("localhost", "127.0.0.1")]
    [InlineData("::1", "[::1]")]
    public async Task On_loopback_no_key_is_asked_for(string listenAddress, string host)
    {
        await using var service = await PublisherService.StartAsync(played.Options(listenAddress, Key));
        using var client = new HttpClient { BaseAddress = new Uri($"http://{host}:{new Uri(service.BaseUrl).Port}") };

        Assert.Equal(HttpStatusCode.OK, (await GetAsync(client, "/", null)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(client, "/api/events", null)).StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("example.org")]
    [InlineData("127.0.0.1:80")]
    public async Task A_listen_address_that_is_no_address_is_refused(string listenAddress)
    {
        await Assert.ThrowsAsync<ArgumentException>(() => PublisherService.StartAsync(played.Options(listenAddress)));
    }

    [BrowserFact]
    public async Task The_browser_gets_in_only_with_the_key()
    {
        await using var service = await PublisherService.StartAsync(played.Options("0.0.0.0", Key));
        var port = new Uri(service.BaseUrl).Port;

        played.Browser.Open($"http://127.0.0.1:{port}/overview");
        Assert.DoesNotContain("Sessions started", played.Browser.Driver.PageSource, StringComparison.Ordinal);

        played.Browser.Open($"http://publisher:{Key}@127.0.0.1:{port}/overview");
        Assert.Contains("Sessions started", played.Browser.Find("main").Text, StringComparison.Ordinal);
        Assert.Empty(played.Browser.ChartProblems());
    }

    private static Task<HttpResponseMessage> GetAsync(HttpClient client, string path, string? key)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (key is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("publisher:" + key)));
        }

        return client.SendAsync(request);
    }
}
