using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The rewarded-video unit on the ad network: loads, shows when ready, reports the reward, closes on hide or display failure.</summary>
public sealed class AppLovinRv : ZunoRewarded
{
    private bool _registered;

    public new void Init(string adUnitId)
    {
        base.Init(adUnitId);
        UnitType = "RV";
        // A second Init must not make every callback run twice: a doubled reward is a real loss.
        Unregister();
        AdFormatCallbacks sdk = AdNetwork.RewardedCallbacks;
        sdk.Loaded += OnAdLoaded;
        sdk.LoadFailed += OnAdFailed;
        sdk.Displayed += OnAdDisplayedEvent;
        sdk.Clicked += onAdClicked;
        sdk.Hidden += OnRVHiddenEvent;
        sdk.DisplayFailed += OnRvAdFailedToDisplayEvent;
        sdk.RewardReceived += OnAdReceivedRewardEvent;
        _registered = true;
    }

    public override void LoadAd()
    {
        Debug.Log("RV LoadAd()");
        AdNetwork.LoadRewarded(ADUnitId ?? "");
    }

    public override bool Show()
    {
        string id = ADUnitId ?? "";
        if (!AdNetwork.IsRewardedReady(id))
        {
            return false;
        }

        AdNetwork.ShowRewarded(id, null, null);
        return true;
    }

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        AdFormatCallbacks sdk = AdNetwork.RewardedCallbacks;
        sdk.Loaded -= OnAdLoaded;
        sdk.LoadFailed -= OnAdFailed;
        sdk.Displayed -= OnAdDisplayedEvent;
        sdk.Clicked -= onAdClicked;
        sdk.Hidden -= OnRVHiddenEvent;
        sdk.DisplayFailed -= OnRvAdFailedToDisplayEvent;
        sdk.RewardReceived -= OnAdReceivedRewardEvent;
        _registered = false;
    }

    private void OnAdLoaded(string adUnitId, AdInfo adInfo) => OnAdLoaded();

    private void OnAdFailed(string adUnitId, AdError error)
    {
        Debug.Log("AppLovinRv OnAdFailed arg1 " + adUnitId + " error: " + error.Message);
        OnAdFailed(adUnitId, error.Message);
    }

    private void OnAdDisplayedEvent(string adUnitId, AdInfo? adInfo)
    {
        if (adInfo is not null)
        {
            Debug.Log("AppLovinRv OnAdDisplayedEvent " + adUnitId + "  " + adInfo.Revenue);
        }
    }

    private void onAdClicked(string adUnitId, AdInfo adInfo) => Debug.Log("AppLovinRv onAdClicked " + adUnitId);

    private void OnRVHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("AppLovinRv OnRVHiddenEvent " + adUnitId);
        OnAdClosed();
    }

    private void OnRvAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Debug.Log("AppLovinRv OnInterstitialAdFailedToDisplayEvent " + adUnitId);
        OnAdClosed();
    }

    private void OnAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Debug.Log("OnAdReceivedRewardEvent");
        OnRewardedReceived?.Invoke();
    }
}
