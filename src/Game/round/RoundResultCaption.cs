using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>A caption that says what the end screen's video does for this round: triple a win, or revive a loss.</summary>
public sealed class RoundResultCaption : Behaviour
{
    public Text? text;
    public string winText = "";
    public string lossText = "";

    protected override void Update()
    {
        if (text is not null && MainGameManager.mgm is { } mgm)
        {
            text.text = mgm.gameWon ? winText : lossText;
        }
    }
}
