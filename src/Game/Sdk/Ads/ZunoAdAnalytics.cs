using Skyhaul.Engine.Hosting;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>Sends the advertising events through the one analytics sender.</summary>
internal static class ZunoAdAnalytics
{
    static ZunoAdAnalytics() => EngineRuntime.RegisterStaticReset(static () => Observer = null);

    /// <summary>Sees each event (name, value, comment) as it is sent, in order; requests may arrive in any order.</summary>
    internal static Action<string, float, string>? Observer;

    public static void Send(string eventName, float value, string comment)
    {
        Observer?.Invoke(eventName, value, comment);
        ZunoEventApi.Send(nameof(ZunoAdAnalytics), eventName, value, comment);
    }
}
