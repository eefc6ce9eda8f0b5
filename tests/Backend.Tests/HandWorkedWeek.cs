using Skyhaul.Backend.Analytics;
using Skyhaul.Backend.Storage;

namespace Skyhaul.Backend.Tests;

/// <summary>
/// A week of events, Monday 2 to Sunday 8 March 2026, whose metrics are worked out by hand in
/// MetricsTests (and the dashboard's page tests). Five players: P0 installed on 20 February and comes back on Saturday; P1 and P2 install
/// on Monday, P1 comes back on Tuesday (a session without "SESSION_END") and on the next Monday; P3 installs on
/// Tuesday with a session across midnight and plays again on Wednesday; P4 installs on Thursday and plays twice on
/// Friday. P1 and P3 are in test group A, P2 and P4 in B, P0 in none.
/// </summary>
internal static class HandWorkedWeek
{
    public static readonly DateOnly Monday = new(2026, 3, 2);

    public static IReadOnlyList<NewAnalyticsEvent> Events { get; } = Build();

    public static NewAnalyticsEvent Event(string at, string? player, string session, string name, string version, string os, string abTest, string comment = "")
    {
        var time = DateTimeOffset.Parse(at + "Z", System.Globalization.CultureInfo.InvariantCulture);
        var fields = new Dictionary<string, string?>
        {
            ["event"] = name, ["user_uid"] = player, ["session_uid"] = session, ["game_version"] = version, ["os_info"] = os,
            ["ab_test"] = abTest, ["comment"] = comment, ["event_num_value"] = "-1", ["game_name"] = "Skyhaul",
        };
        return new(time, "event=" + name, [.. AnalyticsFields.Keys.Select(key => fields.GetValueOrDefault(key))]);
    }

    private static List<NewAnalyticsEvent> Build()
    {
        var events = new List<NewAnalyticsEvent>();
        void Add(string at, string player, string session, string name, string version, string os, string abTest, string comment = "") =>
            events.Add(Event(at, player, session, name, version, os, abTest, comment));

        Add("2026-02-20T10:00:00.000", "P0", "s0a", "SESSION_START", "0.9", "Linux", "");
        Add("2026-02-20T10:00:30.000", "P0", "s0a", "SESSION_END", "0.9", "Linux", "");
        // Monday: P1 300 s with an interstitial shown, P2 600 s.
        Add("2026-03-02T10:00:00.000", "P1", "s1a", "SESSION_START", "1.0", "Linux", "A");
        Add("2026-03-02T10:00:30.000", "P1", "s1a", "SHOW_INTER_CALLED", "1.0", "Linux", "A", "Ready");
        Add("2026-03-02T10:05:00.000", "P1", "s1a", "SESSION_END", "1.0", "Linux", "A");
        Add("2026-03-02T12:00:00.000", "P2", "s2a", "SESSION_START", "1.0", "Linux", "B");
        Add("2026-03-02T12:10:00.000", "P2", "s2a", "SESSION_END", "1.0", "Linux", "B");
        // Tuesday: P1 comes back without ending the session (it lasts until its last event, 120 s); P3 installs with
        // a session of 1,200 s that ends after midnight.
        Add("2026-03-03T09:00:00.000", "P1", "s1b", "SESSION_START", "1.0", "Linux", "A");
        Add("2026-03-03T09:02:00.000", "P1", "s1b", "AD_CLOSED_RV", "1.0", "Linux", "A");
        Add("2026-03-03T23:50:00.000", "P3", "s3a", "SESSION_START", "1.1", "Linux", "A");
        // Wednesday: the end of P3's Tuesday session, a rewarded video shown (the "Idle" request shows nothing), a
        // session of 100 s, and an event that names no player.
        Add("2026-03-04T00:10:00.000", "P3", "s3a", "SESSION_END", "1.1", "Linux", "A");
        Add("2026-03-04T15:00:00.000", "P3", "s3b", "SESSION_START", "1.1", "Linux", "A");
        Add("2026-03-04T15:00:40.000", "P3", "s3b", "SHOW_RV_CALLED", "1.1", "Linux", "A", "Ready");
        Add("2026-03-04T15:00:45.000", "P3", "s3b", "SHOW_RV_CALLED", "1.1", "Linux", "A", "Idle");
        Add("2026-03-04T15:01:40.000", "P3", "s3b", "SESSION_END", "1.1", "Linux", "A");
        events.Add(Event("2026-03-04T16:00:00.000", null, "", "CONFIG_LOADED", "1.0", "Linux", ""));
        // Thursday: P4 installs, 180 s with an interstitial and a banner shown.
        Add("2026-03-05T07:00:00.000", "P4", "s4a", "SESSION_START", "1.1", "Windows", "B");
        Add("2026-03-05T07:00:20.000", "P4", "s4a", "SHOW_INTER_CALLED", "1.1", "Windows", "B", "Ready");
        Add("2026-03-05T07:00:50.000", "P4", "s4a", "AD_CLOSED_INTER", "1.1", "Windows", "B");
        Add("2026-03-05T07:01:30.000", "P4", "s4a", "SHOW_BANNER_CALLED", "1.1", "Windows", "B", "Ready");
        Add("2026-03-05T07:03:00.000", "P4", "s4a", "SESSION_END", "1.1", "Windows", "B");
        // Friday: P4 twice, 10 s and 50 s.
        Add("2026-03-06T20:00:00.000", "P4", "s4b", "SESSION_START", "1.1", "Windows", "B");
        Add("2026-03-06T20:00:10.000", "P4", "s4b", "SESSION_END", "1.1", "Windows", "B");
        Add("2026-03-06T21:00:00.000", "P4", "s4c", "SESSION_START", "1.1", "Windows", "B");
        Add("2026-03-06T21:00:50.000", "P4", "s4c", "SESSION_END", "1.1", "Windows", "B");
        // Saturday: P0 returns for 1,200 s. Sunday: nobody.
        Add("2026-03-07T11:00:00.000", "P0", "s0b", "SESSION_START", "1.0", "Linux", "");
        Add("2026-03-07T11:20:00.000", "P0", "s0b", "SESSION_END", "1.0", "Linux", "");
        // The next Monday: P1, seven days after installing.
        Add("2026-03-09T08:00:00.000", "P1", "s1c", "SESSION_START", "1.0", "Linux", "A");
        Add("2026-03-09T08:01:00.000", "P1", "s1c", "SESSION_END", "1.0", "Linux", "A");
        return events;
    }
}
