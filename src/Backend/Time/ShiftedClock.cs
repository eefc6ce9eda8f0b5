namespace Skyhaul.Backend.Time;

/// <summary>
/// The machine's clock moved by a fixed number of seconds: the service's whole clock, so the time it answers and
/// the time it stamps on the events it receives move together (a game started with its clock moved on by days
/// reports those days).
/// </summary>
internal sealed class ShiftedClock(long seconds) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => System.GetUtcNow().AddSeconds(seconds);

    /// <summary>The system's clock itself when there is no shift.</summary>
    public static TimeProvider By(long seconds) => seconds == 0 ? System : new ShiftedClock(seconds);
}
