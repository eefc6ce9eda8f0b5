using Skyhaul.Engine;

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

    /// <summary>The input the engine reads: the host's own, or a bot's wrapped around it.</summary>
    public static IInputSource WrapInput(IInputSource source, GameSettings settings) =>
        settings.Autoplay ? new AutoplayBot(source) : source;

    /// <summary>Registers every scene and loads the boot scene.</summary>
    public static void Install(GameSettings settings)
    {
        Settings = settings;
        RunStats.Clear();
        SceneManager.Register(BootScene, "Boot", Skyhaul.Game.BootScene.Build);
        SceneManager.Register(MenuScene, "Menu", Skyhaul.Game.MenuScene.Build);
        SceneManager.Register(RoundScene, "Round", Skyhaul.Game.RoundScene.Build);
        SceneManager.LoadScene(BootScene);
    }
}
