using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game.Platform;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>
/// The single entry point to advertising, on the SDK object: makes the three ad units, initialises the ad network
/// with the unit identifiers the remote configuration names, starts the first loads, raises <see cref="OnAdsInit"/>,
/// and serves the show requests with their analytics.
/// </summary>
public sealed class ZunoAdManager : Behaviour
{
    /// <summary>Shows the banner every time it reports ready.</summary>
    public bool AutoShowBanner;

    public string? AndroidBannerId;
    public string? AndroidRVId;
    public string? AndroidInterId;

    private AppLovinBanner? _banner;
    private AppLovinRv? _rv;
    private AppLovinInter? _inter;

    /// <summary>Where the SDK key comes from; a secret that is handed to the network and never logged.</summary>
    internal Func<string> SdkKeySource = static () => SkyhaulGame.Settings.MediationSdkKey;

    /// <summary>A configuration slot that nothing sets or reads.</summary>
    public ZunoConfigJson? ZunoConf { get; set; }

    /// <summary>Raised when mediation has been initialised and the first loads have been requested.</summary>
    public Action? OnAdsInit;

    public ZunoBanner? Banner => _banner;

    public ZunoRewarded? RewardedVideo => _rv;

    public ZunoInter? Inter => _inter;

    protected override void Awake()
    {
        _banner = gameObject.AddComponent<AppLovinBanner>();
        _rv = gameObject.AddComponent<AppLovinRv>();
        _inter = gameObject.AddComponent<AppLovinInter>();
        GameObject.DontDestroyOnLoad(gameObject);
    }

    /// <summary>Takes the unit identifiers from the configuration and initialises the ad network, unless it already is.</summary>
    public void InitMediation(ZunoConfigJson conf)
    {
        MediationMetaJson? meta = conf?.monetization?.mediation?.meta;
        AndroidBannerId = UnitIdFrom(meta?.banner, "banner", AndroidBannerId);
        AndroidInterId = UnitIdFrom(meta?.inter, "inter", AndroidInterId);
        AndroidRVId = UnitIdFrom(meta?.rv, "rv", AndroidRVId);
        if (AdNetwork.IsInitialized)
        {
            OnMediationSdkInitialized();
            return;
        }

        if (Debug.isDebugBuild)
        {
            Debug.Log("This is a debug build!");
            AdNetwork.SetTestDeviceAdvertisingIds([ZunoEvent.User?.Idfa ?? ""]);
        }

        AdNetwork.Initialized -= OnAppLovinSdkInitialized;
        AdNetwork.Initialized += OnAppLovinSdkInitialized;
        AdNetwork.SetSdkKey(SdkKeySource());
        AdNetwork.SetUserId(ZunoEvent.User?.Uid ?? "");
        AdNetwork.Initialize();
    }

    /// <summary>Gives every unit its identifier and first load, then reports advertising ready.</summary>
    public void OnMediationSdkInitialized()
    {
        Debug.Log("ZunoAdManager OnMopubSdkInitialized");
        Debug.Log("ZunoAdManager Config Loaded");
        if (StartUnit(_banner, AndroidBannerId, "banner"))
        {
            _banner!.Init(AndroidBannerId!);
            _banner.LoadAd();
        }

        if (AutoShowBanner && _banner is not null)
        {
            // Once per manager, however often mediation reports itself initialised.
            _banner.OnAdReadyEvent -= ShowBanner;
            _banner.OnAdReadyEvent += ShowBanner;
        }

        if (StartUnit(_rv, AndroidRVId, "rv"))
        {
            _rv!.Init(AndroidRVId!);
            _rv.LoadAd();
        }

        if (StartUnit(_inter, AndroidInterId, "inter"))
        {
            _inter!.Init(AndroidInterId!);
            _inter.LoadAd();
        }

        ZunoAdAnalytics.Send("MEDIATION_INITIALIZED", -1f, "");
        OnAdsInit?.Invoke();
    }

    public void ShowBanner() => ShowUnit(_banner, "SHOW_BANNER_CALLED", "ZunoAdManager ShowBanner _banner.IsReady() ", fullScreen: false);

    public void ShowInter() => ShowUnit(_inter, "SHOW_INTER_CALLED", "ZunoAdManager ShowInter _inter.IsReady() ", fullScreen: true);

    public void ShowRv() => ShowUnit(_rv, "SHOW_RV_CALLED", "ZunoAdManager ShowRv _rv.IsReady() ", fullScreen: true);

    /// <summary>Whether a full-screen advert (an interstitial or a rewarded video) is on screen now.</summary>
    public bool IsShowingFullScreen =>
        AdNetwork.ShowingFullScreen is not null || _inter?.CurrentStatus == AdStatus.Showing || _rv?.CurrentStatus == AdStatus.Showing;

    protected override void OnDestroy()
    {
        if (_banner is not null)
        {
            _banner.OnAdReadyEvent -= ShowBanner;
        }

        AdNetwork.Initialized -= OnAppLovinSdkInitialized;
    }

    private void OnAppLovinSdkInitialized(AdNetworkConfiguration configuration) => OnMediationSdkInitialized();

    private void ShowUnit(ZunoAdBase? unit, string eventName, string notReadyLine, bool fullScreen)
    {
        AdStatus status = unit?.CurrentStatus ?? AdStatus.Idle;
        // One full-screen advert at a time: a request while one is on screen reads as showing and shows nothing.
        if (fullScreen && IsShowingFullScreen)
        {
            status = AdStatus.Showing;
        }

        ZunoAdAnalytics.Send(eventName, -1f, status.ToString());
        if (unit is not null && status == AdStatus.Ready)
        {
            if (unit.Show() && fullScreen)
            {
                unit.MarkShowing();
            }
        }
        else
        {
            Debug.Log(notReadyLine + (unit?.IsReady() ?? false));
        }
    }

    // A configuration without a unit's record keeps the identifier the scene gave; with neither, the unit stays off.
    private static string? UnitIdFrom(MetaObjectJson? record, string kind, string? sceneId)
    {
        if (!string.IsNullOrEmpty(record?.android_id))
        {
            return record.android_id;
        }

        string what = string.IsNullOrEmpty(sceneId) ? "that advert stays off" : "the scene's identifier is kept";
        Debug.LogError($"ZunoAdManager: the configuration names no {kind} unit (monetization.mediation.meta.{kind}.android_id); {what}.");
        return sceneId;
    }

    private static bool StartUnit(ZunoAdBase? unit, string? unitId, string kind)
    {
        if (unit is null)
        {
            Debug.LogError($"ZunoAdManager: the {kind} unit does not exist.");
            return false;
        }

        if (string.IsNullOrEmpty(unitId))
        {
            Debug.LogError($"ZunoAdManager: no {kind} unit identifier; the {kind} advert is not loaded.");
            return false;
        }

        return true;
    }
}
