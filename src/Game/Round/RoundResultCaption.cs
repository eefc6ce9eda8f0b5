using Skyhaul.Engine.Core;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Sdk.Ads;

namespace Skyhaul.Game.Round;

/// <summary>
/// A caption that says what the end screen's video does for this round: triple a win, or revive a loss; while no
/// video is ready it says that instead, and the win's multiplier badge stays away, so the screen promises nothing
/// that cannot happen. The offer moves over for the badge and sits centred when there is none.
/// </summary>
public sealed class RoundResultCaption : Behaviour
{
    public Text? text;
    public string winText = "";
    public string lossText = "";
    public string loadingText = "Loading\nvideo...";
    public string noVideoText = "No video\nright now";

    /// <summary>The button whose video the caption speaks for; without one the video counts as ready.</summary>
    public ZunoRvButton? rvButton;

    /// <summary>The offer's frame, placed by the result; left where it is when unset.</summary>
    public RectTransform? slot;
    public Vector2 winPosition;
    public Vector2 lossPosition;

    protected override void Update()
    {
        if (MainGameManager.mgm is not { } mgm)
        {
            return;
        }

        bool ready = VideoReady(out bool failed);
        bool badge = mgm.gameWon && ready;
        if (text is not null)
        {
            text.text = !ready ? (failed ? noVideoText : loadingText) : mgm.gameWon ? winText : lossText;
        }

        if (mgm.multiplierImg is { } img && img.activeSelf != (badge && mgm.gameOver))
        {
            img.SetActive(badge && mgm.gameOver);
        }

        Vector2 place = badge ? winPosition : lossPosition;
        if (slot is not null && slot.anchoredPosition != place)
        {
            slot.anchoredPosition = place;
        }
    }

    private bool VideoReady(out bool failed)
    {
        failed = false;
        if (rvButton?.RV is not { } unit || unit.IsReady() || rvButton is ZunoRvButton2 && Application.isEditor)
        {
            return true;
        }

        failed = unit.FailureCount > 0;
        return false;
    }
}
