using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>Every sound of the game, synthesised by our own code once at start-up.</summary>
public static class GameSounds
{
    private static AudioClip[]? s_clips;

    /// <summary>One clip per key of <see cref="SoundKeys.All"/>, named by its key; later calls reuse the first result.</summary>
    public static AudioClip[] Build()
    {
        if (s_clips != null)
        {
            return s_clips;
        }

        // Placeholder tones until the real synthesis lands.
        var clips = new AudioClip[SoundKeys.All.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            const int rate = 22050;
            var samples = new short[rate / 10];
            float freq = 300f + 40f * i;
            for (int s = 0; s < samples.Length; s++)
            {
                float env = 1f - s / (float)samples.Length;
                samples[s] = (short)(MathF.Sin(2f * MathF.PI * freq * s / rate) * env * 8000f);
            }

            clips[i] = new AudioClip(SoundKeys.All[i], samples, rate);
        }

        s_clips = clips;
        return s_clips;
    }
}
