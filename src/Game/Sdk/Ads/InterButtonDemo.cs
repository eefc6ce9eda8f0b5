/*
 * Looks up the interstitial unit on the SDK object at start and listens for its ready event, which
 * makes the button on this same object pressable. Without a unit it subscribes to nothing.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>A development button that enables itself once an interstitial is ready; it shows nothing itself.</summary>
public sealed class InterButtonDemo : Behaviour
{
    private GameObject? _zunoManager;
    private ZunoInter? _inter;
    private Button? _buttonRef;

    protected override void Start()
    {
        (_zunoManager, _inter) = DemoButton.FindUnit<ZunoInter>();
        _buttonRef = GetComponent<Button>();
        if (_inter is not null)
        {
            _inter.OnAdReadyEvent += OnInterReady;
        }
    }

    protected override void OnDestroy()
    {
        // Matches the subscription in Start, so the unit's event no longer holds or calls a
        // destroyed button.
        if (_inter is not null)
        {
            _inter.OnAdReadyEvent -= OnInterReady;
        }
    }

    private void OnInterReady() => DemoButton.Enable(_buttonRef, "InterButtonDemo OnInterReady");
}
