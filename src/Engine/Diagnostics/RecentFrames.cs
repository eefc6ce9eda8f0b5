namespace Skyhaul.Engine.Diagnostics;

/// <summary>Averages of the frames in a short stretch: rate, milliseconds of logic and of drawing, bytes allocated.</summary>
public readonly record struct RecentFrames(double FramesPerSecond, double LogicMs, double DrawMs, double AllocatedBytesPerFrame);
