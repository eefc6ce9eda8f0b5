using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Scenes;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Sdk.Ads;

/// <summary>
/// A UI button that offers a rewarded video: enabled once a video is ready, it starts the video through the ad
/// manager when pressed and, when the video closes, raises <see cref="OnRvShown"/> with whether the reward was earned.
/// It grants nothing itself; its listeners do.
/// </summary>
public class ZunoRvButton : Behaviour
{
    /// <summary>A per-button setting of the scene; the button manages its enabled state whatever its value.</summary>
    public bool HandleButtonState = true;

    /// <summary>Raised when a video this button started has closed: whether the reward was earned, and <see cref="RvMultiplier"/>.</summary>
    public Action<bool, int>? OnRvShown;

    /// <summary>The multiplier reported through <see cref="OnRvShown"/>.</summary>
    public int RvMultiplier = 2;

    private ZunoManager? _zunoManager;

    /// <summary>The rewarded-video unit; set before the first frame.</summary>
    public ZunoAdBase? RV;

    /// <summary>True once the network has reported the reward for the video now showing.</summary>
    private bool _shouldGiveReward;

    // Whether the reward and close handlers are on the unit now: a press while they still wait must not add them
    // again, or one watched video would be rewarded once per press.
    private bool _videoHandlersOn;

    /// <summary>The UI button on this object, whose enabled state the button sets.</summary>
    protected Button? UiButton => GetComponent<Button>();

    protected override void Start()
    {
        Debug.Log("ZunoRvButton Start()");
        _zunoManager = GameObject.Find(BootScene.SdkObjectName)?.GetComponent<ZunoManager>();
        RV = _zunoManager?.AdManager?.RewardedVideo;
        if (RV is null)
        {
            Debug.LogError($"{GetType().Name}: no rewarded-video unit on the \"{BootScene.SdkObjectName}\" object; the button stays off.");
            SetInteractable(false);
            return;
        }

        RV.OnAdReadyEvent += OnAdReadyEvent;
        SetInteractable(RV.IsReady());
    }

    /// <summary>The button's press: asks the ad manager for the video, listening for its reward and its close.</summary>
    public void ShowRv()
    {
        Debug.Log("ZunoRvButton ShowRv()");
        if (RV is null)
        {
            return;
        }

        if (!_videoHandlersOn)
        {
            RV.OnRewardedReceived += OnRewardedReceived;
            RV.OnAdClosedEvent += OnAdClosedEvent;
            _videoHandlersOn = true;
        }

        ShowVideo();
    }

    protected override void OnDestroy()
    {
        if (RV is null)
        {
            return;
        }

        RV.OnAdReadyEvent -= OnAdReadyEvent;
        RemoveVideoHandlers();
    }

    /// <summary>Starts the video once the press has registered its handlers.</summary>
    protected virtual void ShowVideo() => _zunoManager?.AdManager?.ShowRv();

    protected virtual void OnRewardedReceived()
    {
        Debug.Log("ZunoRvButton OnRewardedReceived");
        _shouldGiveReward = true;
    }

    protected void SetInteractable(bool value)
    {
        if (UiButton is { } button)
        {
            button.interactable = value;
        }
    }

    private void OnAdReadyEvent()
    {
        Debug.Log("ZunoRvButton OnAdReadyEvent");
        SetInteractable(true);
    }

    private void OnAdClosedEvent()
    {
        Debug.Log("ZunoRvButton OnAdClosedEvent() _shouldGiveReward " + _shouldGiveReward + " RvMultiplier " + RvMultiplier);
        RemoveVideoHandlers();
        OnRvShown?.Invoke(_shouldGiveReward, RvMultiplier);
        _shouldGiveReward = false;
    }

    private void RemoveVideoHandlers()
    {
        if (RV is not null && _videoHandlersOn)
        {
            RV.OnRewardedReceived -= OnRewardedReceived;
            RV.OnAdClosedEvent -= OnAdClosedEvent;
            _videoHandlersOn = false;
        }
    }
}
