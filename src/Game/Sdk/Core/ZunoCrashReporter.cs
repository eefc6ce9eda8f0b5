using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>
/// Reports the crash that ended the last run, once, as the analytics event "APP_CRASHED" whose comment names the
/// exception's type and the place it came from. Sits on the SDK object after the analytics sender, so the report
/// follows "SESSION_START".
/// </summary>
public sealed class ZunoCrashReporter : Behaviour
{
    public const string EventName = "APP_CRASHED";

    /// <summary>"type at place" of the last run's crash; null when it ended cleanly.</summary>
    public string? report;

    protected override void Start()
    {
        if (report is null)
        {
            return;
        }

        if (ZunoEventApi.Instance is not { } sender)
        {
            Debug.LogError("ZunoCrashReporter: no analytics sender; the last run's crash is not reported.");
            return;
        }

        sender.SendEvent(new ZunoEvent(EventName, -1f, report));
        Debug.Log($"ZunoCrashReporter: the last run's crash was reported ({report})");
        report = null;
    }
}
