using Skyhaul.Engine.Hosting;

namespace Skyhaul.Game.Platform;

/// <summary>
/// Our stand-in for an ad-mediation SDK: initialisation with an SDK key, a user id and test devices; a banner, an
/// interstitial and a rewarded video with their operations; and per-format life-cycle callbacks, all raised on the
/// main thread. It behaves like a real network (latency, fill rate, display failures, revenue), shows full-screen
/// adverts over the game and holds the game under them. Settings come from <see cref="GameSettings"/> unless
/// <see cref="Configure"/> set others.
/// </summary>
public static class AdNetwork
{
    private static AdNetworkService? s_service;

    static AdNetwork() => EngineRuntime.RegisterStaticReset(Reset);

    internal static AdNetworkService Service => s_service ??= new AdNetworkService();

    public static AdFormatCallbacks BannerCallbacks => Service.Banner;

    public static AdFormatCallbacks InterstitialCallbacks => Service.Interstitial;

    public static AdFormatCallbacks RewardedCallbacks => Service.Rewarded;

    /// <summary>Outcomes a test queues for the next loads and shows.</summary>
    public static AdScript Script => Service.Script;

    /// <summary>True once initialisation has completed in this run.</summary>
    public static bool IsInitialized => Service.IsInitialized;

    /// <summary>Why the last initialisation was refused, for the player; null when it was not.</summary>
    public static string? InitializationProblem => Service.InitializationProblem;

    /// <summary>Raised once, on the main thread, when initialisation completes.</summary>
    public static event Action<AdNetworkConfiguration>? Initialized
    {
        add => Service.Initialized += value;
        remove => Service.Initialized -= value;
    }

    /// <summary>The user id the network knows the player by.</summary>
    public static string UserId => Service.UserId;

    public static IReadOnlyList<string> TestDeviceAdvertisingIds => Service.TestDevices;

    /// <summary>The full-screen advert on screen now, if any.</summary>
    public static FullScreenAdOverlay? ShowingFullScreen => Service.Showing;

    /// <summary>Replaces the behaviour read from the game's settings; call before <see cref="Initialize"/>.</summary>
    public static void Configure(AdNetworkOptions options) => Service.Options = options;

    /// <summary>The application's key with the network (a secret): 86 letters, digits, '-' and '_'.</summary>
    public static void SetSdkKey(string key) => Service.SetSdkKey(key);

    public static void SetUserId(string userId) => Service.UserId = userId ?? "";

    /// <summary>Devices (by advertising identifier) that get test adverts.</summary>
    public static void SetTestDeviceAdvertisingIds(IEnumerable<string> ids) => Service.SetTestDevices(ids);

    /// <summary>Starts the network; completion arrives through <see cref="Initialized"/>. A malformed key is refused with an error log.</summary>
    public static void Initialize() => Service.Initialize();

    /// <summary>Creates the unit's banner at a position and loads it; it stays hidden until <see cref="ShowBanner"/>.</summary>
    public static void CreateBanner(string unitId, BannerPosition position) => Service.Load(AdFormat.Banner, unitId, position);

    public static void ShowBanner(string unitId) => Service.ShowBanner(unitId, true);

    public static void HideBanner(string unitId) => Service.ShowBanner(unitId, false);

    /// <summary>The unit's banner strip, once one has loaded (for tests and the host).</summary>
    public static BannerStrip? Banner(string unitId) => Service.BannerOf(unitId);

    public static void LoadInterstitial(string unitId) => Service.Load(AdFormat.Interstitial, unitId);

    public static bool IsInterstitialReady(string unitId) => Service.IsReady(AdFormat.Interstitial, unitId);

    /// <summary>
    /// Shows the loaded interstitial; its end arrives as hidden or display failed. The placement name and custom
    /// data are for the network's reports and may be absent.
    /// </summary>
    public static void ShowInterstitial(string unitId, string? placement = null, string? customData = null) =>
        Service.ShowFullScreen(AdFormat.Interstitial, unitId);

    public static void LoadRewarded(string unitId) => Service.Load(AdFormat.Rewarded, unitId);

    public static bool IsRewardedReady(string unitId) => Service.IsReady(AdFormat.Rewarded, unitId);

    /// <summary>Shows the loaded rewarded video; reward received comes when it has been watched, then hidden.</summary>
    public static void ShowRewarded(string unitId, string? placement = null, string? customData = null) =>
        Service.ShowFullScreen(AdFormat.Rewarded, unitId);

    /// <summary>Forgets everything: callbacks, script, initialisation. Run with every engine reset.</summary>
    public static void Reset() => s_service = null;
}
