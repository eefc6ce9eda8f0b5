namespace Skyhaul.Backend.Dashboard;

/// <summary>One session's events of one day: when the first and last came, and the first "SESSION_END".</summary>
internal sealed record SessionPart(DateOnly Day, string Session, string Player, DateTimeOffset First, DateTimeOffset Last, DateTimeOffset? Ended);
