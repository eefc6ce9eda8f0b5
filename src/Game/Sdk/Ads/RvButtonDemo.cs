using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Scenes;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>A development button that enables itself once a rewarded video is ready; it shows nothing itself.</summary>
public sealed class RvButtonDemo : Behaviour
{
    private GameObject? _zunoManager;
    private ZunoRewarded? _rv;
    private Button? _buttonRef;

    protected override void Start()
    {
        _zunoManager = GameObject.Find(BootScene.SdkObjectName);
        _rv = _zunoManager?.GetComponent<ZunoRewarded>();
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

    private void OnRvReady()
    {
        Debug.Log("RvButtonDemo OnRvReady");
        if (_buttonRef is not null)
        {
            _buttonRef.interactable = true;
        }
    }
}
