/*
 * Wraps an advertising event in a ZunoEvent and passes it to the registered ZunoEventApi; with
 * none registered, the event is logged as an error and dropped, not queued.
 */
using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>Sends the advertising events through the one analytics sender.</summary>
internal static class ZunoAdAnalytics
{
    public static void Send(string eventName, float value, string comment)
    {
        ZunoEventApi? sender = ZunoEventApi.Instance;
        if (sender is null)
        {
            Debug.LogError($"No analytics sender is registered; {eventName} is lost.");
            return;
        }

        sender.SendEvent(new ZunoEvent(eventName, value, comment));
    }
}
