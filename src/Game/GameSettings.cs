using Skyhaul.Game.Platform;

namespace Skyhaul.Game;

/// <summary>
/// What the program hands the game at start-up: the publisher addresses and keys, the advert stand-in's behaviour
/// and the run's switches. The program fills it from appsettings.json, the environment and the command line.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The product's name, as analytics and the window report it.</summary>
    public string ProductName { get; set; } = "Skyhaul";

    /// <summary>Address of the remote configuration document.</summary>
    public string JsonConfUrl { get; set; } = "";

    /// <summary>Base address of the server clock ("/api/timezone/Etc/UTC" is appended).</summary>
    public string TimeServiceBaseUrl { get; set; } = "";

    /// <summary>Base address of the analytics intake ("/kesp/sendEvent/vorn/events" is appended).</summary>
    public string EventServerBaseUrl { get; set; } = "";

    /// <summary>Secret: the ad-mediation SDK key. Never logged or shown.</summary>
    public string MediationSdkKey { get; set; } = "";

    /// <summary>Secret: the attribution API key. Never logged or shown.</summary>
    public string AttributionApiKey { get; set; } = "";

    /// <summary>Why the local publisher service did not start, when it was wanted and failed; the game reports it.</summary>
    public string? PublisherStartProblem { get; set; }

    /// <summary>What crashed the last run ("type at place"), for the analytics to report once; null after a clean run.</summary>
    public string? CrashReport { get; set; }

    /// <summary>Base address of the attribution intake; empty sends attribution events to the log only.</summary>
    public string AttributionBaseUrl { get; set; } = "";

    /// <summary>Share of advert loads that fill, 0 to 1.</summary>
    public double AdFillRate { get; set; } = 0.9;

    /// <summary>Seconds an advert load takes to answer.</summary>
    public double AdLoadLatencySeconds { get; set; } = 1.0;

    /// <summary>Share of advert shows that fail to display, 0 to 1.</summary>
    public double AdDisplayFailureRate { get; set; } = 0.05;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double InterstitialSeconds { get; set; } = 3.0;

    /// <summary>Seconds a rewarded video counts down before it rewards.</summary>
    public double RewardedSeconds { get; set; } = 5.0;

    /// <summary>
    /// Seconds by which the embedded publisher service moves the server time it answers; the offline earnings are
    /// counted on that clock. Only used when the local service is started.
    /// </summary>
    public long TimeOffsetSeconds { get; set; }

    /// <summary>Seconds an HTTP request (configuration, time, events) may take before it counts as a network failure.</summary>
    public double HttpTimeoutSeconds { get; set; } = 10.0;

    /// <summary>A bot plays through the real input path.</summary>
    public bool Autoplay { get; set; }

    /// <summary>No window: adverts play out by themselves after their duration.</summary>
    public bool Headless { get; set; }

    /// <summary>What each rate and duration may be, both bounds included: (setting, value, lowest, highest, unit).</summary>
    private IEnumerable<(string name, double value, double min, double max, string unit)> Ranges()
    {
        yield return (nameof(AdFillRate), AdFillRate, 0, 1, "");
        yield return (nameof(AdDisplayFailureRate), AdDisplayFailureRate, 0, 1, "");
        yield return (nameof(AdLoadLatencySeconds), AdLoadLatencySeconds, 0, 600, " s");
        yield return (nameof(InterstitialSeconds), InterstitialSeconds, 0, 600, " s");
        yield return (nameof(RewardedSeconds), RewardedSeconds, 0, 600, " s");
        yield return (nameof(HttpTimeoutSeconds), HttpTimeoutSeconds, 0.1, 600, " s");
    }

    /// <summary>
    /// One line for a key that cannot work, naming the setting and what is wrong, never the key itself (a secret).
    /// A malformed mediation key would leave the game waiting on the boot screen for an ad network that never starts.
    /// </summary>
    public IReadOnlyList<string> KeyProblems()
    {
        string key = MediationSdkKey ?? "";
        if (SdkKeyCheck.IsWellFormed(key))
        {
            return [];
        }

        string what = key.Length == 0 ? "is not set"
            : !SdkKeyCheck.HasOnlyKeyCharacters(key) ? $"has {key.Length} characters, some of them not letters, digits, '-' or '_'"
            : $"has {key.Length} characters";
        return [$"{nameof(MediationSdkKey)} {what}; it must be the ad mediation provider's key of exactly {SdkKeyCheck.Length} letters, digits, '-' or '_'."];
    }

    /// <summary>One line for each setting outside its range, naming the setting, its value and the range.</summary>
    public IReadOnlyList<string> OutOfRange() =>
        Ranges()
            .Where(r => !(r.value >= r.min && r.value <= r.max))
            .Select(r => $"{r.name} is {r.value}; it must be from {r.min}{r.unit} to {r.max}{r.unit}.")
            .ToArray();
}
