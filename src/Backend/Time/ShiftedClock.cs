namespace Skyhaul.Backend.Time;

/// <summary>
/// The machine's clock (or the one the service was given) moved by a fixed number of seconds: the service's whole
/// clock, so the time it answers and the time it stamps on the events it receives move together (a game started with
/// its clock moved on by days reports those days).
/// </summary>
internal sealed class ShiftedClock(TimeProvider clock, long seconds) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => clock.GetUtcNow().AddSeconds(seconds);

    /// <summary><paramref name="clock"/> (the machine's when null) itself when there is no shift.</summary>
    public static TimeProvider By(long seconds, TimeProvider? clock = null) =>
        seconds == 0 ? clock ?? System : new ShiftedClock(clock ?? System, seconds);
}
