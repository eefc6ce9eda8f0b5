using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The banner unit on the ad network: created at the bottom centre, shown on request, never closed.</summary>
public sealed class AppLovinBanner : ZunoBanner
{
    private AdNetworkLink? _link;

    private AdNetworkLink Link => _link ??= new AdNetworkLink(this, AdFormat.Banner, nameof(AppLovinBanner));

    public new void Init(string adUnitId)
    {
        base.Init(adUnitId);
        UnitType = "BANNER";
        Link.Register();
    }

    public override void LoadAd() => Link.Load();

    public override bool Show() => Link.Show();

    protected override void OnDestroy() => Link.Unregister();
}
