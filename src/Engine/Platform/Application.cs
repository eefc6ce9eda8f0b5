using System.Globalization;
using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>The application: product, version, build flags, language, focus and quitting.</summary>
public static class Application
{
    private static EngineOptions Options => EngineRuntime.Current.Options;

    public static string productName => Options.ProductName;

    public static string version => Options.Version;

    /// <summary>Whether the game runs inside the development editor (the --editor flag).</summary>
    public static bool isEditor => Options.IsEditor;

    public static bool isDevelopmentBuild => Options.IsDevelopmentBuild;

    /// <summary>
    /// The system language as one word of its English name, such as "English" or "ChineseSimplified"; "Unknown" when
    /// none is set.
    /// </summary>
    public static string systemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    internal static string LanguageName(CultureInfo culture)
    {
        CultureInfo c = culture;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && c.Parent != c)
        {
            c = c.Parent;
        }

        if (c == CultureInfo.InvariantCulture || c.Name.Length == 0 || string.IsNullOrEmpty(c.EnglishName))
        {
            return "Unknown";
        }

        // "Chinese (Simplified)" reads as "ChineseSimplified": a name fit for a query value or a key.
        var name = new System.Text.StringBuilder(c.EnglishName.Length);
        foreach (char ch in c.EnglishName)
        {
            if (char.IsLetter(ch))
            {
                name.Append(ch);
            }
        }

        return name.Length == 0 ? "Unknown" : name.ToString();
    }

    /// <summary>Set while the application is in the background (the window lost focus or is minimised) or held under a full-screen overlay.</summary>
    public static bool isPaused => EngineRuntime.Current.IsPaused;

    /// <summary>Set while a full-screen overlay holds the game: frames, physics and the game's routines stand still.</summary>
    public static bool isSuspended => EngineRuntime.Current.IsSuspended;

    /// <summary>Holds or releases the game under a full-screen overlay; only components that run while suspended go on.</summary>
    public static void SetSuspended(bool suspended) => EngineRuntime.Current.IsSuspended = suspended;

    /// <summary>
    /// Holds the game under a full-screen overlay, as a phone does when another screen covers the application: the game
    /// is suspended, its sound paused, and OnApplicationPause(true) raised; releasing raises OnApplicationPause(false).
    /// </summary>
    public static void HoldForOverlay(bool held) => EngineRuntime.Current.SetOverlayHeld(held);

    /// <summary>Set while <see cref="HoldForOverlay"/> holds the game.</summary>
    public static bool isHeldForOverlay => EngineRuntime.Current.OverlayHeld;

    /// <summary>
    /// Has the host bundle a report of a problem (the session's recording so far, the log, the save); returns the
    /// archive's path, or an empty text when this host makes none. A replay hands back what the session got.
    /// </summary>
    public static string ReportProblem()
    {
        EngineOptions options = EngineRuntime.Current.Options;
        string live = options.Replay is null && options.ProblemReporter is { } report ? report() : "";
        return Outside.Text("report", live);
    }

    /// <summary>Asks the host to end the application after this frame; OnApplicationQuit runs first.</summary>
    public static void Quit() => Quit(0);

    /// <summary>Like <see cref="Quit()"/>, with the exit code the process should end with (non-zero: a failure).</summary>
    public static void Quit(int exitCode)
    {
        EngineRuntime runtime = EngineRuntime.Current;
        runtime.ExitCode = exitCode;
        runtime.QuitRequested = true;
    }

    /// <summary>
    /// Asks for the advertising identifier; the answer comes on the main thread on a later frame with the identifier,
    /// whether tracking is allowed, and an error text (empty when none).
    /// </summary>
    public static bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> callback)
    {
        string id = EngineRuntime.Current.Device.AdvertisingId;
        MainThread.Post(() => callback(id, true, ""));
        return true;
    }
}
