using Skyhaul.Engine.Hosting;

namespace Skyhaul.Game.Platform;

/// <summary>Our stand-in for the install-attribution SDK: hands out one client per API key.</summary>
public static class AttributionSdk
{
    private static readonly Dictionary<string, AttributionClient> s_clients = new(StringComparer.Ordinal);

    static AttributionSdk() => EngineRuntime.RegisterStaticReset(static () =>
    {
        lock (s_clients)
        {
            s_clients.Clear();
        }
    });

    /// <summary>The client for <paramref name="apiKey"/>; the same one each time for the same key.</summary>
    public static IAttributionClient GetInstance(string apiKey)
    {
        lock (s_clients)
        {
            if (!s_clients.TryGetValue(apiKey, out AttributionClient? client))
            {
                client = new AttributionClient(apiKey, SkyhaulGame.Settings.AttributionBaseUrl);
                s_clients.Add(apiKey, client);
            }

            return client;
        }
    }
}
