namespace Skyhaul.Engine.Recording;

/// <summary>The one conversion from a recorded frame duration to the seconds the engine runs it with, shared by recording and replay.</summary>
internal static class ReplayClock
{
    public static float Seconds(long micros) => (float)(micros / 1_000_000.0);
}
