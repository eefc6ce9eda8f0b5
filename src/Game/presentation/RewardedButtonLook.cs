using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>
/// Makes a rewarded-video button look like what it is: greyed with a "loading" mark while it cannot be pressed,
/// bright with its play badge once its video is ready.
/// </summary>
public sealed class RewardedButtonLook : Behaviour
{
    public Button? button;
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

        bool ready = button.interactable;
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
}
