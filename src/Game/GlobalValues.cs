using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>Process-wide flags shared by the scenes; all false or 0 at process start.</summary>
public static class GlobalValues
{
    public static bool gameStarted;
    public static bool receivedOffline;
    public static int counterToInterstitial;

    static GlobalValues() => EngineRuntime.RegisterStaticReset(Reset);

    /// <summary>Puts every flag back to its start value (between tests).</summary>
    public static void Reset()
    {
        gameStarted = false;
        receivedOffline = false;
        counterToInterstitial = 0;
    }
}
