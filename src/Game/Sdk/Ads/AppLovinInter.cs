using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The interstitial unit on the ad network: loads, shows when the network has one ready, closes on hide or display failure.</summary>
public sealed class AppLovinInter : ZunoInter
{
    private AdNetworkLink? _link;

    private AdNetworkLink Link => _link ??= new AdNetworkLink(this, AdFormat.Interstitial, nameof(AppLovinInter), "OnInterstitialHiddenEvent");

    public new void Init(string adUnitId)
    {
        base.Init(adUnitId);
        UnitType = "INTER";
        Link.Register();
    }

    public override void LoadAd() => Link.Load();

    public override bool Show() => Link.Show();

    protected override void OnDestroy() => Link.Unregister();
}
