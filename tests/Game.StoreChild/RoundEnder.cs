using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.StoreChild;

/// <summary>
/// The round's part of the kill test: with 500 energy saved, a round is played to its end with 120 earned, in frame
/// 0 of the end. Its video triples it in frame 1, its collect comes in frame 3 and the menu follows. The helper says
/// "ready" inside the frame given, before that frame's save, and waits to be killed.
/// </summary>
internal sealed class RoundEnder : Behaviour
{
    public const int TripleFrame = 1;
    public const int CollectFrame = 3;

    public int readyFrame;

    private int _frame = -1;

    public static int Run(string folder, int readyFrame)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = folder, Seed = 1 });
        GlobalValues.gameStarted = true;
        PlayerPrefs.SetInt("FirstTime", 1);
        PlayerPrefs.SetInt("Energy", 500);
        SceneManager.Register(SkyhaulGame.MenuScene, "Menu", static _ => { });
        SceneManager.Register(SkyhaulGame.RoundScene, "Round", static _ =>
        {
            MainGameManager mgm = new GameObject("MainGameManager").AddComponent<MainGameManager>();
            mgm.winAdButton = new GameObject("RewardedVideoSlot");
        });
        new GameObject("GameManager").AddComponent<GameManager>();
        host.Step();
        GameManager.gm!.OnLoadMenu();
        GameManager.gm.ChangeScene(SkyhaulGame.RoundScene);
        host.RunUntil(static () => MainGameManager.mgm is not null, 60);
        host.Step();
        MainGameManager.mgm!.collectedEnergy = 120;

        var ender = new GameObject("RoundEnder");
        GameObject.DontDestroyOnLoad(ender);
        ender.AddComponent<RoundEnder>().readyFrame = readyFrame;
        host.RunUntil(static () => false, readyFrame + 10);
        Console.Error.WriteLine("the ready frame never came");
        return 1;
    }

    protected override void Update()
    {
        _frame++;
        if (_frame == 0)
        {
            MainGameManager.mgm!.EndGame(true);
        }
        else if (_frame == TripleFrame)
        {
            MainGameManager.mgm!.GrantAdReward();
        }
        else if (_frame == CollectFrame)
        {
            MainGameManager.mgm!.CollectPressed();
        }

        if (_frame == readyFrame)
        {
            Program.Ready();
        }
    }
}
