using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.StoreChild;

/// <summary>
/// Helper process for the kill tests. The purchase: saves a balance of 500, then buys one "Cargo" level and says
/// "ready" either inside the frame of the purchase ("during") or after that frame has ended ("after"). The round
/// ("round N"): see <see cref="RoundEnder"/>. Then it waits to be killed.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 3 && args[1] == "round" && int.TryParse(args[2], out int frame) && frame > 0)
        {
            return RoundEnder.Run(args[0], frame);
        }

        if (args.Length != 2 || args[1] is not ("during" or "after"))
        {
            Console.Error.WriteLine("usage: Skyhaul.Game.StoreChild <data folder> during|after|round <frame>");
            return 2;
        }

        bool during = args[1] == "during";
        var host = new HeadlessHost(new EngineOptions { DataDirectory = args[0], Seed = 1 });
        GlobalValues.gameStarted = true;
        SceneManager.Register(SkyhaulGame.MenuScene, "Menu", _ =>
        {
            new GameObject("GameManager").AddComponent<GameManager>();
            UpgradeManager um = new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
            um.upgradeName = ["Cargo", "Shrink", "Offline"];
            um.baseValues = [5f, 1f, 10f];
            um.upgradeIncrements = [1, 1, 5];
            um.basePrices = [200, 200, 200];
            um.upgradePriceIncrement = [1.5f, 1.5f, 1.5f];
        });
        SceneManager.LoadScene(SkyhaulGame.MenuScene);
        host.Step(2);
        GameManager.gm!.ChangeTotalEnergy(500);
        host.Step();

        var buyer = new GameObject("Buyer").AddComponent<Buyer>();
        buyer.sayReadyInFrame = during;
        host.Step();
        Ready();
        GC.KeepAlive(host);
        return 0;
    }

    internal static void Ready()
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    private sealed class Buyer : Behaviour
    {
        public bool sayReadyInFrame;

        protected override void Update()
        {
            UpgradeManager.um!.UpgradeValue(0);
            if (sayReadyInFrame)
            {
                Ready();
            }
        }
    }
}
