using System.Globalization;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>
/// Turns the player's progress into one-time events: each configured mark fires once per device, with an
/// attribution event, an analytics event and a stored flag.
/// </summary>
public sealed class Milestones : Behaviour
{
    internal const string DiveReached = "DIVE_REACHED";
    internal const string MarkerSuffix = "_MarkerReached";

    private List<PpeEventsJson>? _ppeEvents;

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        if (Debug.isDebugBuild)
        {
            Debug.Log("This is a debug build!");
            RunAllMarkerEvents();
        }
    }

    /// <summary>Fires every pending mark up to and including <paramref name="depth"/>, in list order.</summary>
    public void CheckMilestone(int depth)
    {
        foreach ((string eventName, int mark) in DiveMarks())
        {
            string key = eventName + MarkerSuffix;
            if (mark <= depth && !PlayerPrefs.HasKey(key))
            {
                SendAttribution(eventName);
                SendAnalytics(mark);
                PlayerPrefs.SetInt(key, 1);
            }
        }
    }

    // Development builds only: replays every mark's attribution event, without analytics or stored flags.
    private void RunAllMarkerEvents()
    {
        foreach ((string eventName, _) in DiveMarks())
        {
            SendAttribution(eventName);
        }
    }

    // Every mark of every "DIVE_REACHED" definition, in list order, with its attribution event name. The
    // definitions are read afresh each time, so a check always sees the configuration delivered last.
    private IEnumerable<(string EventName, int Mark)> DiveMarks()
    {
        _ppeEvents = ZunoManager.zuno?.AppConf?.ppe_events;
        if (_ppeEvents is null)
        {
            yield break;
        }

        foreach (PpeEventsJson definition in _ppeEvents)
        {
            if (definition.name != DiveReached || definition.marks is null)
            {
                continue;
            }

            foreach (int mark in definition.marks)
            {
                yield return (definition.prefix + Decimal(mark), mark);
            }
        }
    }

    // Plain digits whatever the culture: the marks are part of stored keys and event names.
    private static string Decimal(int mark) => mark.ToString(CultureInfo.InvariantCulture);

    private static void SendAttribution(string eventName)
    {
        TenjinManager? bridge = ZunoManager.zuno?.ZunoTenjinManager;
        if (bridge is null)
        {
            Debug.LogError($"Milestones: no attribution bridge; {eventName} is not sent to attribution.");
            return;
        }

        bridge.SendEvent(eventName);
    }

    private static void SendAnalytics(int mark) => ZunoEventApi.Send(nameof(Milestones), "DEPTH_EVENT_REACHED", mark, "sent to tenjin");
}
