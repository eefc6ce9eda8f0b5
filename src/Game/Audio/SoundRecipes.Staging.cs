using static Skyhaul.Game.Audio.Synth;

namespace Skyhaul.Game.Audio;

// The sounds around a round: the start loop in the menu and the end screen's cheers and money.
internal static partial class SoundRecipes
{
    private static float[] MakeStaging(string key) => key switch
    {
        SoundKeys.Wonderful1 => Cheer([523.25f, 659.26f, 783.99f, 1046.5f], 0.07f),
        SoundKeys.Wonderful2 => Cheer([587.33f, 739.99f, 880f, 1174.66f], 0.06f),
        SoundKeys.Money => Money(),
        SoundKeys.Shrink1 => Shrink(880f, 330f, 21u),
        SoundKeys.Shrink2 => Shrink(990f, 392f, 22u),
        SoundKeys.Launch => Launch(),
        _ => throw new ArgumentException($"No recipe for sound '{key}'.", nameof(key)),
    };

    // A quick rising arpeggio that rings out, with a sparkle on top.
    private static float[] Cheer(float[] notes, float step)
    {
        float[] b = Buffer(0.9f);
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * step;
            Tone(b, start, 0.9f - start, notes[i], notes[i], Wave.Triangle, 0.35f, 0.004f, i == notes.Length - 1 ? 0.3f : 0.1f, 6f, 0.003f);
            Bell(b, start, 0.9f - start, notes[i] * 2f, 0.12f);
        }

        Noise(b, notes.Length * step, 0.35f, 0.2f, 7000f, 11000f, 0.02f, 17u);
        return b;
    }

    // A register's clack followed by a shower of coin bells.
    private static float[] Money()
    {
        float[] b = Buffer(0.8f);
        Noise(b, 0, 0.05f, 0.9f, 3000f, 1200f, 0.002f, 19u);
        Tone(b, 0, 0.08f, 260f, 180f, Wave.Square, 0.25f, 0.001f, 0.03f);
        float[] pitches = { 2637f, 3136f, 2794f, 3520f, 3136f };
        for (int i = 0; i < pitches.Length; i++)
        {
            float start = 0.07f + i * 0.06f;
            Bell(b, start, MathF.Min(0.4f, 0.8f - start), pitches[i], 0.35f);
        }

        return b;
    }

    // A falling whoosh with a shrinking tone: the craft's size being squeezed down.
    private static float[] Shrink(float from, float to, uint seed)
    {
        float[] b = Buffer(0.5f);
        Tone(b, 0, 0.5f, from, to, Wave.Triangle, 0.5f, 0.01f, 0.25f, 9f, 0.01f);
        Noise(b, 0, 0.45f, 0.6f, 5000f, 600f, 0.05f, seed);
        return b;
    }

    // The start press: a rising sweep that opens the way to the round.
    private static float[] Launch()
    {
        float[] b = Buffer(0.7f);
        Tone(b, 0, 0.7f, 196f, 784f, Wave.Saw, 0.3f, 0.02f, 0.4f);
        Tone(b, 0.05f, 0.65f, 392f, 1568f, Wave.Sine, 0.3f, 0.02f, 0.35f);
        Noise(b, 0, 0.6f, 0.5f, 500f, 6000f, 0.4f, 23u);
        return b;
    }
}
