using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>A development button that enables itself once a rewarded video is ready; it shows nothing itself.</summary>
public sealed class RvButtonDemo : Behaviour
{
    private GameObject? _zunoManager;
    private ZunoRewarded? _rv;
    private Button? _buttonRef;

    protected override void Start()
    {
        (_zunoManager, _rv) = DemoButton.FindUnit<ZunoRewarded>();
        _buttonRef = GetComponent<Button>();
        if (_rv is not null)
        {
            _rv.OnAdReadyEvent += OnRvReady;
        }
    }

    protected override void OnDestroy()
    {
        if (_rv is not null)
        {
            _rv.OnAdReadyEvent -= OnRvReady;
        }
    }

    private void OnRvReady() => DemoButton.Enable(_buttonRef, "RvButtonDemo OnRvReady");
}
