using Skyhaul.Engine.Hosting;

namespace Skyhaul.Game;

/// <summary>Process-wide flags shared by the scenes; all start false or 0.</summary>
public static class GlobalValues
{
    /// <summary>The boot scene has run.</summary>
    public static bool gameStarted;

    /// <summary>Offline earnings have had their one chance in this run.</summary>
    public static bool receivedOffline;

    /// <summary>Menu entries left until the next between-round interstitial.</summary>
    public static int counterToInterstitial;

    static GlobalValues()
    {
        EngineRuntime.RegisterStaticReset(Reset);
    }

    /// <summary>Puts every flag back to its start value (engine resets call it between runs and tests).</summary>
    public static void Reset()
    {
        gameStarted = false;
        receivedOffline = false;
        counterToInterstitial = 0;
    }
}
