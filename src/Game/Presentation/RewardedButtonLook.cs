using Skyhaul.Engine.Core;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Sdk.Ads;

namespace Skyhaul.Game.Presentation;

/// <summary>
/// Makes a rewarded-video button look like what it is: greyed with a "loading" mark while no video is ready,
/// bright with its play badge once one is.
/// </summary>
public sealed class RewardedButtonLook : Behaviour
{
    public Button? button;

    /// <summary>The button's own advert logic, whose unit says whether a video is ready.</summary>
    public ZunoRvButton? rvButton;
    public Image? face;
    public Text? caption;
    public GameObject? loadingMark;
    public Sprite? readySprite;
    public Sprite? idleSprite;

    private bool? _shownReady;

    protected override void Update()
    {
        if (button is null)
        {
            return;
        }

        bool ready = button.interactable && VideoReady();
        if (_shownReady == ready)
        {
            return;
        }

        _shownReady = ready;
        if (face is not null && (ready ? readySprite : idleSprite) is { } sprite)
        {
            face.sprite = sprite;
        }

        if (caption is not null)
        {
            caption.color = caption.color with { a = ready ? 1f : 0.6f };
        }

        loadingMark?.SetActive(!ready);
    }

    // A button stays pressable once its first video was ready, while the next one loads after a video or a failed
    // fill; it looks loading then, as a press shows nothing. Inside the editor the granting button needs no video.
    private bool VideoReady() =>
        rvButton?.RV is not { } unit || unit.IsReady() || rvButton is ZunoRvButton2 && Application.isEditor;
}
