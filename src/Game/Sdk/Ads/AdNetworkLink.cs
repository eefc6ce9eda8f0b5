using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>
/// What the three mediation adapters share: one unit's hold on its format's network callbacks (taken once, let go
/// on destruction), its loads and shows, and the log line its adapter writes as each callback arrives. Only the
/// full-screen formats hear displays, hides and display failures, and only the rewarded one hears rewards.
/// </summary>
internal sealed class AdNetworkLink(ZunoAdBase unit, AdFormat format, string adapterName, string hiddenEventName = "")
{
    private bool _registered;

    private AdFormatCallbacks Callbacks => format switch
    {
        AdFormat.Banner => AdNetwork.BannerCallbacks,
        AdFormat.Interstitial => AdNetwork.InterstitialCallbacks,
        _ => AdNetwork.RewardedCallbacks,
    };

    private bool FullScreen => format != AdFormat.Banner;

    private string UnitId => unit.ADUnitId ?? "";

    public void Register()
    {
        // A second Init must not make every callback run twice: a doubled reward is a real loss.
        Unregister();
        AdFormatCallbacks sdk = Callbacks;
        sdk.Loaded += OnLoaded;
        sdk.LoadFailed += OnLoadFailed;
        sdk.Clicked += OnClicked;
        if (FullScreen)
        {
            sdk.Displayed += OnDisplayed;
            sdk.Hidden += OnHidden;
            sdk.DisplayFailed += OnDisplayFailed;
        }

        if (format == AdFormat.Rewarded)
        {
            sdk.RewardReceived += OnReward;
        }

        _registered = true;
    }

    public void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        AdFormatCallbacks sdk = Callbacks;
        sdk.Loaded -= OnLoaded;
        sdk.LoadFailed -= OnLoadFailed;
        sdk.Clicked -= OnClicked;
        sdk.Displayed -= OnDisplayed;
        sdk.Hidden -= OnHidden;
        sdk.DisplayFailed -= OnDisplayFailed;
        sdk.RewardReceived -= OnReward;
        _registered = false;
    }

    public void Load()
    {
        switch (format)
        {
            case AdFormat.Banner:
                Debug.Log("Banner LoadAd()");
                AdNetwork.CreateBanner(UnitId, BannerPosition.BottomCenter);
                break;
            case AdFormat.Interstitial:
                Debug.Log("Inter LoadAd()");
                AdNetwork.LoadInterstitial(UnitId);
                break;
            default:
                Debug.Log("RV LoadAd()");
                AdNetwork.LoadRewarded(UnitId);
                break;
        }
    }

    /// <summary>Starts the display; a full-screen advert only when the network has one ready, a banner always.</summary>
    public bool Show()
    {
        switch (format)
        {
            case AdFormat.Banner:
                AdNetwork.ShowBanner(UnitId);
                return true;
            case AdFormat.Interstitial when AdNetwork.IsInterstitialReady(UnitId):
                AdNetwork.ShowInterstitial(UnitId, null, null);
                return true;
            case AdFormat.Rewarded when AdNetwork.IsRewardedReady(UnitId):
                AdNetwork.ShowRewarded(UnitId, null, null);
                return true;
            default:
                return false;
        }
    }

    private void OnLoaded(string adUnitId, AdInfo adInfo) => unit.OnAdLoaded();

    private void OnLoadFailed(string adUnitId, AdError error)
    {
        Debug.Log(adapterName + " OnAdFailed arg1 " + adUnitId + " error: " + error.Message);
        unit.OnAdFailed(adUnitId, error.Message);
    }

    private void OnClicked(string adUnitId, AdInfo adInfo) => Debug.Log(adapterName + " onAdClicked " + adUnitId);

    private void OnDisplayed(string adUnitId, AdInfo? adInfo)
    {
        if (adInfo is not null)
        {
            Debug.Log(adapterName + " OnAdDisplayedEvent " + adUnitId + "  " + adInfo.Revenue);
        }

        // Listeners hear an interstitial go on screen; a rewarded video's listeners wait for its reward.
        if (format == AdFormat.Interstitial)
        {
            unit.OnAdShownEvent?.Invoke();
        }
    }

    private void OnHidden(string adUnitId, AdInfo adInfo)
    {
        Debug.Log(adapterName + " " + hiddenEventName + " " + adUnitId);
        unit.OnAdClosed();
    }

    private void OnDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        Debug.Log(adapterName + " OnInterstitialAdFailedToDisplayEvent " + adUnitId);
        unit.OnAdClosed();
    }

    private void OnReward(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Debug.Log("OnAdReceivedRewardEvent");
        unit.OnRewardedReceived?.Invoke();
    }
}
