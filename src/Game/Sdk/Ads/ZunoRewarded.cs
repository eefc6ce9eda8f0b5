namespace Skyhaul.Game.Sdk.Ads;

/// <summary>The kind of an ad unit that listeners look units up by; only its adapter can load or show.</summary>
public class ZunoRewarded : ZunoAdBase
{
    public override void LoadAd() => throw new NotImplementedException(GetType().Name + " cannot load: only its adapter talks to the ad network.");

    public override bool Show() => throw new NotImplementedException(GetType().Name + " cannot show: only its adapter talks to the ad network.");

    protected override void OnDestroy() => throw new NotImplementedException(GetType().Name + " has no network callbacks to let go of.");
}
