namespace Skyhaul.Backend.Dashboard;

/// <summary>The width of one bar of the events-over-time chart.</summary>
internal enum TimeBucket
{
    /// <summary>Chosen from the width of the range.</summary>
    Auto,
    Minute,
    Hour,
    Day,
}
