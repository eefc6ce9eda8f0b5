namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// The indexes the dashboard's reads seek on; each names the query it serves. The counts come from the rollups, so
/// the events table keeps only what the event list and the rollups' rebuild need: every other index costs each
/// insert (one keyed by player, at a random place, took most of the writer's time under many players' traffic).
/// </summary>
internal static class DashboardIndexes
{
    public static readonly IReadOnlyList<string> Statements =
    [
        // Time window to ids, the cut minutes at a window's ends, first and last event.
        "CREATE INDEX IF NOT EXISTS ix_analytics_received ON analytics_events (received_at, id)",
        // Names, the table filtered by name, the progress marks.
        "CREATE INDEX IF NOT EXISTS ix_analytics_event ON analytics_events (event, id)",
        // An older file's indexes that the rollups replaced: distinct players and the show requests by status.
        "DROP INDEX IF EXISTS ix_analytics_user",
        "DROP INDEX IF EXISTS ix_analytics_show_comment",
        "DROP INDEX IF EXISTS ix_analytics_event_comment",
        // Attribution names with their devices, within a time range.
        "CREATE INDEX IF NOT EXISTS ix_attribution_name ON attribution_events (name, received_at, device_id)",
    ];
}
