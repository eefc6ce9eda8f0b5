using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;
using Skyhaul.Game.Sdk.Ads;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>
/// The SDK's entry point on the SDK object: makes the user record, reports the application's life, has the
/// configuration and server time loaded, hands the configuration to the ad manager and raises
/// <see cref="OnZunoReady"/> when advertising is initialised.
/// </summary>
public sealed class ZunoManager : Behaviour
{
    /// <summary>Seconds the reason stays on screen before the application closes for want of a configuration.</summary>
    internal const float QuitDelaySeconds = 3f;

    /// <summary>Raised each time the ad layer reports itself initialised.</summary>
    public Action? OnZunoReady;

    public ZunoAdManager? AdManager;

    public ZunoConfigManager? ZunoConfManager { get; set; }

    public TenjinManager? ZunoTenjinManager { get; set; }

    /// <summary>The remote configuration; null until delivered. Its server time is kept current by the loader.</summary>
    public ZunoConfigJson? AppConf;

    /// <summary>The one instance; set when created and kept for the run.</summary>
    public static ZunoManager? zuno;

    static ZunoManager() => EngineRuntime.RegisterStaticReset(static () => zuno = null);

    /// <summary>Why start-up cannot go on (shown to the player before the application closes); null while all is well.</summary>
    public string? StartupProblem { get; private set; }

    /// <summary>Whether the ad layer has reported itself initialised at least once.</summary>
    public bool IsReady { get; private set; }

    protected override void Awake()
    {
        zuno = this;
        ZunoEvent.User = new ZunoUser();
        AdManager = GetComponent<ZunoAdManager>();
        ZunoConfManager = GetComponent<ZunoConfigManager>();
        ZunoTenjinManager = GetComponent<TenjinManager>();
        if (GetComponent<ZunoEventApi>() is null)
        {
            gameObject.AddComponent<ZunoEventApi>();
        }
    }

    protected override void Start()
    {
        Send("SESSION_START");
        if (ZunoConfManager is null)
        {
            Debug.LogError("ZunoManager: the SDK object carries no ZunoConfigManager; the configuration cannot be loaded.");
        }
        else
        {
            ZunoConfManager.LoadConfig(OnConfigLoaded);
        }

        if (AdManager is null)
        {
            Debug.LogError("ZunoManager: the SDK object carries no ZunoAdManager; advertising cannot start.");
        }
        else
        {
            AdManager.OnAdsInit += AdsInitialized;
        }
    }

    protected override void OnApplicationQuit() => Send("SESSION_END");

    private void OnConfigLoaded(ZunoConfigJson? conf)
    {
        Send("CONFIG_LOADED");
        AppConf = conf;
        if (conf is not null)
        {
            GlobalValues.counterToInterstitial = conf.show_inter_freq;
            if (AdManager is null)
            {
                Debug.LogError("ZunoManager: no ZunoAdManager to initialise mediation with.");
                return;
            }

            AdManager.InitMediation(conf);
            return;
        }

        string reason = ZunoConfManager?.ConfigProblem ?? "no configuration was delivered";
        StartupProblem = "The game's configuration could not be loaded: " + reason + ".";
        Debug.LogError($"ZunoManager: {StartupProblem} The application closes in {QuitDelaySeconds:0} s.");
        StartCoroutine(QuitAfterShowingReason());
    }

    private IEnumerator QuitAfterShowingReason()
    {
        // Unscaled, so a paused time scale cannot keep the player waiting.
        yield return new WaitForSecondsRealtime(QuitDelaySeconds);
        Application.Quit(1);
    }

    private void AdsInitialized()
    {
        Send("ADS_INITIALIZED");
        IsReady = true;
        OnZunoReady?.Invoke();
    }

    private static void Send(string eventName) => ZunoEventApi.Send(nameof(ZunoManager), eventName, -1f, "");
}
