using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Progression;

/// <summary>The handlers the menu's and round's buttons are bound to; each hands on to the game state.</summary>
public sealed class ButtonManager : Behaviour
{
    public string[] tapSounds = [];
    public string cancelSound = "";

    public void LoadScene(int index) => GameManager.gm?.ChangeScene(index);

    public void RestartScene(int currentScene) => GameManager.gm?.ChangeScene(currentScene);

    public void ClosePanel(GameObject panel) => panel.SetActive(false);

    public void ClaimOfflineEarnings() => GameManager.gm?.CloseOfflineEarnings();

    public void StartGame(Button startButton) => GameManager.gm?.StartGame(startButton);
}
