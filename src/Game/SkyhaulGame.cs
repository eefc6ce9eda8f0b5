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

    /// <summary>Registers every scene and loads the boot scene.</summary>
    public static void Install(GameSettings settings)
    {
        Settings = settings;
        // Scenes are registered here as they arrive.
        SceneManager.LoadScene(BootScene);
    }
}
