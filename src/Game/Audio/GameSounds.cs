using Skyhaul.Engine.Audio;

namespace Skyhaul.Game.Audio;

/// <summary>Every sound of the game, synthesised by our own code once at start-up.</summary>
public static class GameSounds
{
    private static readonly Lock s_buildLock = new();
    private static AudioClip[]? s_clips;

    /// <summary>
    /// One clip per key of <see cref="SoundKeys.All"/>, named by its key; later calls reuse the first result. Safe to
    /// call from any thread: a start-up can synthesise them on another core before the boot scene needs them.
    /// </summary>
    public static AudioClip[] Build()
    {
        if (Volatile.Read(ref s_clips) is { } built)
        {
            return built;
        }

        lock (s_buildLock)
        {
            if (s_clips is null)
            {
                var clips = new AudioClip[SoundKeys.All.Length];
                for (int i = 0; i < clips.Length; i++)
                {
                    string key = SoundKeys.All[i];
                    clips[i] = Synth.Finish(key, SoundRecipes.Make(key));
                }

                Volatile.Write(ref s_clips, clips);
            }

            return s_clips;
        }
    }

    /// <summary>The clip of that key; null for a key with no clip.</summary>
    public static AudioClip? Find(string key) => Array.Find(Build(), c => c.name == key);
}
