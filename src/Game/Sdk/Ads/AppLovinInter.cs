using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The interstitial unit on the ad network: loads, shows when the network has one ready, closes on hide or display failure.</summary>
public sealed class AppLovinInter : ZunoInter
{
    private bool _registered;

    public new void Init(string adUnitId)
    {
        base.Init(adUnitId);
        UnitType = "INTER";
        // A second Init must not make every callback run twice.
        Unregister();
        AdFormatCallbacks sdk = AdNetwork.InterstitialCallbacks;
        sdk.Loaded += OnAdLoaded;
        sdk.LoadFailed += OnAdFailed;
        sdk.Displayed += OnAdDisplayedEvent;
        sdk.Clicked += onAdClicked;
        sdk.Hidden += OnInterstitialHiddenEvent;
        sdk.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        _registered = true;
    }

    public override void LoadAd()
    {
        Debug.Log("Inter LoadAd()");
        AdNetwork.LoadInterstitial(ADUnitId ?? "");
    }

    public override bool Show()
    {
        string id = ADUnitId ?? "";
        if (!AdNetwork.IsInterstitialReady(id))
        {
            return false;
        }

        AdNetwork.ShowInterstitial(id, null, null);
        return true;
    }

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        AdFormatCallbacks sdk = AdNetwork.InterstitialCallbacks;
        sdk.Loaded -= OnAdLoaded;
        sdk.LoadFailed -= OnAdFailed;
        sdk.Displayed -= OnAdDisplayedEvent;
        sdk.Clicked -= onAdClicked;
        sdk.Hidden -= OnInterstitialHiddenEvent;
        sdk.DisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
        _registered = false;
    }

    private void OnAdLoaded(string adUnitId, AdInfo adInfo) => OnAdLoaded();

    private void OnAdFailed(string adUnitId, AdError error)
    {
        Debug.Log("AppLovinInter OnAdFailed arg1 " + adUnitId + " error: " + error.Message);
        OnAdFailed(adUnitId, error.Message);
    }

    private void OnAdDisplayedEvent(string adUnitId, AdInfo? adInfo)
    {
        if (adInfo is not null)
        {
            Debug.Log("AppLovinInter OnAdDisplayedEvent " + adUnitId + "  " + adInfo.Revenue);
        }

        OnAdShownEvent?.Invoke();
    }

    private void onAdClicked(string adUnitId, AdInfo adInfo) => Debug.Log("AppLovinInter onAdClicked " + adUnitId);

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("AppLovinInter OnInterstitialHiddenEvent " + adUnitId);
        OnAdClosed();
    }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Debug.Log("AppLovinInter OnInterstitialAdFailedToDisplayEvent " + adUnitId);
        OnAdClosed();
    }
}
