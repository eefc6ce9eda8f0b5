namespace Skyhaul.Backend.Dashboard;

/// <summary>How many events of a name (and a show request's status) came on a day.</summary>
internal sealed record DayCount(DateOnly Day, string Event, string Status, long Events);
