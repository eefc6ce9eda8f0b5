namespace Skyhaul.Backend.Time;

/// <summary>How far the time service's answers are moved from the machine's clock, in seconds.</summary>
internal sealed record ClockShift(long Seconds);
