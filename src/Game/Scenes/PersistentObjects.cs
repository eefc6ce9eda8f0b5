using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Core;
using Skyhaul.Game.Art;
using Skyhaul.Game.Audio;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// The game's objects that live for the whole run, made in the boot scene: the game state, the sound player and the
/// sprite catalogue, with their scene data.
/// </summary>
public static class PersistentObjects
{
    /// <summary>Sources the sound player rotates through, so a few sounds can overlap.</summary>
    public const int SoundSources = 6;

    public static void Create()
    {
        GameArt.Build();
        var state = new GameObject("GameManager");
        GameManager gm = state.AddComponent<GameManager>();
        gm.startEnergy = 100;
        gm.shrinkLevels = [0, 4, 8, 13, 19, 26];
        gm.timerSetToStart = 1.2f;
        gm.timerSetToCountOffline = 20f;
        gm.buttonSounds = [SoundKeys.Claim];

        var sound = new GameObject("SoundManager");
        for (int i = 0; i < SoundSources; i++)
        {
            sound.AddComponent<AudioSource>();
        }

        sound.AddComponent<SoundManager>().clips = GameSounds.Build();

        var sprites = new GameObject("ItemSpritesHolder");
        ItemSpritesHolder.CreateFromArt(sprites);

        PauseMenuScreen.Build();
    }
}
