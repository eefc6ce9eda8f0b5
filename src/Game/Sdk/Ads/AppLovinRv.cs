using Skyhaul.Game.Platform;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The rewarded-video unit on the ad network: loads, shows when ready, reports the reward, closes on hide or display failure.</summary>
public sealed class AppLovinRv : ZunoRewarded
{
    private AdNetworkLink? _link;

    private AdNetworkLink Link => _link ??= new AdNetworkLink(this, AdFormat.Rewarded, nameof(AppLovinRv), "OnRVHiddenEvent");

    public new void Init(string adUnitId)
    {
        base.Init(adUnitId);
        UnitType = "RV";
        Link.Register();
    }

    public override void LoadAd() => Link.Load();

    public override bool Show() => Link.Show();

    protected override void OnDestroy() => Link.Unregister();
}
