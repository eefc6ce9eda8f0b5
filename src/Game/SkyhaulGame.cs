using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Net;
using Skyhaul.Engine.Scenes;
using Skyhaul.Game.Round;
using Skyhaul.Game.Scenes;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game;

/// <summary>The game's entry: registers its scenes on a running engine and loads the boot scene.</summary>
public static class SkyhaulGame
{
    public const int BootScene = 0;
    public const int MenuScene = 1;
    public const int RoundScene = 2;

    /// <summary>The settings of this run; set by <see cref="Install"/>.</summary>
    public static GameSettings Settings { get; private set; } = new();

    /// <summary>
    /// Figures of the run that the program adds to its exit line (for example rounds played by the bot);
    /// cleared with the engine.
    /// </summary>
    public static Dictionary<string, long> RunStats { get; } = new();

    private static int s_bootCodeCompiling;

    // The shape of a configuration and of a time answer: the first reading of each builds its reader, which the
    // boot's frame that reads the real answers should not have to do.
    internal const string ConfigShape = """
        {"monetization":{"mediation":{"name":"","meta":{"name":"","banner":{"android_id":"","ios_id":""},
        "inter":{"android_id":"","ios_id":""},"rv":{"android_id":"","ios_id":""}}}},
        "ppe_events":[{"name":"","prefix":"","marks":[1]}],"show_inter_freq":1,"ServerEpochUTC":0}
        """;

    internal const string TimeShape = """{"unixtime":0}""";

    /// <summary>The input the engine reads: the host's own, or a bot's wrapped around it.</summary>
    public static IInputSource WrapInput(IInputSource source, GameSettings settings) =>
        settings.Autoplay ? new AutoplayBot(source) : source;

    /// <summary>Registers every scene and loads the boot scene.</summary>
    public static void Install(GameSettings settings)
    {
        Settings = settings;
        RunStats.Clear();
        AdFigures.Watch();
        CheckedFigures.Register();
        SceneManager.Register(BootScene, "Boot", Skyhaul.Game.Scenes.BootScene.Build);
        SceneManager.Register(MenuScene, "Menu", Skyhaul.Game.Scenes.MenuScene.Build);
        SceneManager.Register(RoundScene, "Round", Skyhaul.Game.Scenes.RoundScene.Build);
        SceneManager.LoadScene(BootScene);
        // The boot scene's Start calls send the first event and requests just before the first picture: their code
        // is compiled on a worker while the scene is being built, once per process.
        if (Interlocked.Exchange(ref s_bootCodeCompiling, 1) == 0)
        {
            _ = Task.Run(static () =>
            {
                CodeWarmUp.Prepare(
                [
                    typeof(ZunoManager), typeof(ZunoEvent), typeof(ZunoUser), typeof(ZunoEventApi), typeof(ApiReqHandler),
                    typeof(ZunoConfigManager), typeof(ZunoConfigReader), typeof(TenjinManager), typeof(BootScreen), typeof(WebRequest),
                ]);
                ZunoConfigManager.WarmUpReading(ConfigShape, TimeShape);
            });
        }
    }
}
