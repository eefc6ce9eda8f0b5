namespace Skyhaul.Backend.Analytics;

/// <summary>The keys of an analytics event query, in the order the game writes them.</summary>
public static class AnalyticsFields
{
    /// <summary>The key holding the event's name; an event without it is refused.</summary>
    public const string EventName = "event";

    /// <summary>Every known key; each is stored in its own column of the same name.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "game_name",
        "game_version",
        EventName,
        "event_num_value",
        "comment",
        "created_at_utc",
        "created_at_local",
        "created_at",
        "user_uid",
        "session_uid",
        "os_info",
        "system_lang",
        "idfa",
        "os_version",
        "device_model",
        "device_name",
        "ab_test",
    ];
}
