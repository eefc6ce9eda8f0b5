namespace Skyhaul.Game.Sdk.Ads;

/// <summary>Kept for a second ad network; nothing derives from it.</summary>
public abstract class MopubAdBase : ZunoAdBase
{
}
