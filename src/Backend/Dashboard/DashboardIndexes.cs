namespace Skyhaul.Backend.Dashboard;

/// <summary>The indexes the dashboard's reads seek on; each names the query it serves.</summary>
internal static class DashboardIndexes
{
    /// <summary>The condition of the show-request index: the advert formats' show events, as fixed literals.</summary>
    public static readonly string ShowRequests =
        $"event IN ({string.Join(", ", DashboardQueries.AdvertFormats.Select(f => $"'{f.ShowEvent}'"))})";

    public static readonly IReadOnlyList<string> Statements =
    [
        // Time window to ids, timeline bucket counts, first and last event.
        "CREATE INDEX IF NOT EXISTS ix_analytics_received ON analytics_events (received_at, id)",
        // Names, counts per name in an id range, the table filtered by name.
        "CREATE INDEX IF NOT EXISTS ix_analytics_event ON analytics_events (event, id)",
        // Show requests split by the unit's status. Only show requests are in it, so no other event pays for it on
        // the way in (an index over every event cost about a third of each insert); a query reaches it by repeating
        // ShowRequests word for word, which is how SQLite tells that the index holds every row the query wants.
        "DROP INDEX IF EXISTS ix_analytics_event_comment",
        $"CREATE INDEX IF NOT EXISTS ix_analytics_show_comment ON analytics_events (event, comment, id) WHERE {ShowRequests}",
        // Distinct devices, the table filtered by device.
        "CREATE INDEX IF NOT EXISTS ix_analytics_user ON analytics_events (user_uid, id)",
        // Attribution names with their devices, within a time range.
        "CREATE INDEX IF NOT EXISTS ix_attribution_name ON attribution_events (name, received_at, device_id)",
    ];
}
