using Skyhaul.Engine.Core;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;

namespace Skyhaul.Game.Progression;

/// <summary>
/// The bot's menu half, pressing the real buttons through the same input: it claims offline earnings, buys the
/// cheapest upgrade the balance covers, one at a time, and then starts the next round.
/// </summary>
public sealed class MenuBot
{
    private float _wait;
    private Scene? _menu;

    public void Poll(InputFrame frame)
    {
        if (SceneManager.activeBuildIndex != SkyhaulGame.MenuScene || GameManager.gm is not { } gm || gm.startingGame)
        {
            _menu = null;
            return;
        }

        Scene? scene = SceneManager.GetActiveScene();
        if (_menu != scene)
        {
            // A fresh menu is looked at before anything on it is pressed.
            _menu = scene;
            _wait = BotDice.Range(1.5f, 2.5f);
        }

        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0)
        {
            return;
        }

        _wait = BotDice.Range(0.6f, 1.2f);
        if (GameObject.Find(MenuScene.OfflineScreenName) is { } offline)
        {
            AutoplayBot.PressButton(frame, AutoplayBot.ChooseOnOfflineScreen(offline.transform));
        }
        else if (GameObject.Find(MenuScene.AlbumScreenName) is { } album)
        {
            AutoplayBot.PressButton(frame, AutoplayBot.FindChild(album.transform, "AlbumClose"));
        }
        else if (CheapestAffordable(gm) is { } key)
        {
            AutoplayBot.PressButton(frame, GameObject.Find(key)?.transform);
        }
        else
        {
            AutoplayBot.PressButton(frame, GameObject.Find(MenuScene.StartButtonName)?.transform);
        }
    }

    private static string? CheapestAffordable(GameManager gm)
    {
        if (UpgradeManager.um is not { IsDestroyed: false } um)
        {
            return null;
        }

        int best = -1;
        for (int i = 0; i < um.upgradePrices.Length; i++)
        {
            double price = um.upgradePrices[i];
            if (price <= gm.totalEnergy && (best < 0 || price < um.upgradePrices[best]))
            {
                best = i;
            }
        }

        return best < 0 ? null : um.upgradeName[best];
    }
}
