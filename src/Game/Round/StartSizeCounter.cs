using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Round;

/// <summary>The intro's shrink-level text with its stop button; handing it the shrink level starts the round.</summary>
public sealed class StartSizeCounter : Behaviour
{
    public string startText = "";
    public string endText = "";
    public Text? text;
    public GameObject? stopButton;

    protected override void Start()
    {
        if (!GlobalValues.gameStarted)
        {
            return;
        }

        text = GetComponent<Text>();
        if (text is not null)
        {
            text.text = startText + "1" + endText;
        }
    }

    /// <summary>Takes the shrink upgrade level (not shown) and starts the round at once.</summary>
    public void ChangeValue(int value) => EndCount();

    public void EndCount()
    {
        MainGameManager.mgm?.StartGame();
        stopButton?.SetActive(false);
    }
}
