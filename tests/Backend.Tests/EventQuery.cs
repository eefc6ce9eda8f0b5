using Skyhaul.Backend.Hosting;

namespace Skyhaul.Backend.Tests;

/// <summary>Builds analytics queries the way the game sends them: every key and value percent-encoded.</summary>
internal static class EventQuery
{
    public static string Build(params (string Key, string Value)[] fields) =>
        string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    public static string Path(string query) => PublisherRoutes.AnalyticsIntake + "?" + query;

    public static async Task SendAsync(HttpClient client, string eventName)
    {
        var response = await client.GetAsync(Path(Build(("game_name", "Skyhaul"), ("event", eventName))));
        response.EnsureSuccessStatusCode();
    }
}
