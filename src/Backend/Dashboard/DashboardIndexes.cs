namespace Skyhaul.Backend.Dashboard;

/// <summary>The indexes the dashboard's reads seek on; each names the query it serves.</summary>
internal static class DashboardIndexes
{
    public static readonly IReadOnlyList<string> Statements =
    [
        // Time window to ids, timeline bucket counts, first and last event.
        "CREATE INDEX IF NOT EXISTS ix_analytics_received ON analytics_events (received_at, id)",
        // Names, counts per name in an id range, the table filtered by name.
        "CREATE INDEX IF NOT EXISTS ix_analytics_event ON analytics_events (event, id)",
        // Show requests split by the unit's status.
        "CREATE INDEX IF NOT EXISTS ix_analytics_event_comment ON analytics_events (event, comment, id)",
        // Distinct devices, the table filtered by device.
        "CREATE INDEX IF NOT EXISTS ix_analytics_user ON analytics_events (user_uid, id)",
        // Attribution names with their devices, within a time range.
        "CREATE INDEX IF NOT EXISTS ix_attribution_name ON attribution_events (name, received_at, device_id)",
    ];
}
