using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The banner unit on the ad network: created at the bottom centre, shown on request, never closed.</summary>
public sealed class AppLovinBanner : ZunoBanner
{
    private bool _registered;

    public new void Init(string adUnitId)
    {
        base.Init(adUnitId);
        UnitType = "BANNER";
        // A second Init must not make every callback run twice.
        Unregister();
        AdFormatCallbacks sdk = AdNetwork.BannerCallbacks;
        sdk.Loaded += OnAdLoaded;
        sdk.LoadFailed += OnAdFailed;
        sdk.Clicked += onAdClicked;
        _registered = true;
    }

    public override void LoadAd()
    {
        Debug.Log("Banner LoadAd()");
        AdNetwork.CreateBanner(ADUnitId ?? "", BannerPosition.BottomCenter);
    }

    public override bool Show()
    {
        AdNetwork.ShowBanner(ADUnitId ?? "");
        return true;
    }

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        AdFormatCallbacks sdk = AdNetwork.BannerCallbacks;
        sdk.Loaded -= OnAdLoaded;
        sdk.LoadFailed -= OnAdFailed;
        sdk.Clicked -= onAdClicked;
        _registered = false;
    }

    private void OnAdLoaded(string adUnitId, AdInfo adInfo) => OnAdLoaded();

    private void OnAdFailed(string adUnitId, AdError error)
    {
        Debug.Log("AppLovinBanner OnAdFailed arg1 " + adUnitId + " error: " + error.Message);
        OnAdFailed(adUnitId, error.Message);
    }

    private void onAdClicked(string adUnitId, AdInfo adInfo) => Debug.Log("AppLovinBanner onAdClicked " + adUnitId);
}
