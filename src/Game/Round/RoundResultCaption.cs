using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Round;

/// <summary>
/// A caption that says what the end screen's video does for this round: triple a win, or revive a loss. The offer
/// moves over for the win's multiplier badge and sits centred when there is none.
/// </summary>
public sealed class RoundResultCaption : Behaviour
{
    public Text? text;
    public string winText = "";
    public string lossText = "";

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

        if (text is not null)
        {
            text.text = mgm.gameWon ? winText : lossText;
        }

        Vector2 place = mgm.gameWon ? winPosition : lossPosition;
        if (slot is not null && slot.anchoredPosition != place)
        {
            slot.anchoredPosition = place;
        }
    }
}
