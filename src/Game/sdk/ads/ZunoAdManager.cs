using Skyhaul.Engine;

namespace Skyhaul.Game;

// STUB until the advertising branch lands: it replaces this file with the real ad manager of the same name.
// The SDK core relies only on the members below.

/// <summary>Stand-in for the ad manager: keeps the SDK object alive and reports advertising ready at once.</summary>
public sealed class ZunoAdManager : Behaviour
{
    /// <summary>Raised when mediation has been initialised.</summary>
    public Action? OnAdsInit;

    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);

    /// <summary>Takes the ad-unit identifiers from the configuration and initialises mediation.</summary>
    public void InitMediation(ZunoConfigJson conf) => OnAdsInit?.Invoke();
}
