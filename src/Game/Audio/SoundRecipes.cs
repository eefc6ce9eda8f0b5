/*
 * Turns a sound key into raw samples. Make picks the recipe, which allocates a buffer of fixed
 * length in seconds, layers tones, noise and bells into it, and returns it for GameSounds to
 * finish into a clip. Each layer is given a start and a length, and the recipes keep their sum
 * within the buffer. Recipes share no state, so one can be changed without affecting the others.
 */
using static Skyhaul.Game.Audio.Synth;

namespace Skyhaul.Game.Audio;

/// <summary>How each of the game's sounds is made, by key.</summary>
internal static partial class SoundRecipes
{
    // Note frequencies used below (equal temperament, A4 = 440 Hz).
    private const float C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, C6 = 1046.5f, E6 = 1318.5f, G6 = 1568f, A6 = 1760f;

    /// <summary>
    /// Keys not listed here fall through to MakeStaging, which throws ArgumentException for a key
    /// it does not know either.
    /// </summary>
    public static float[] Make(string key) => key switch
    {
        SoundKeys.ParticleMove1 => Tick(1568f),
        SoundKeys.ParticleMove2 => Tick(1760f),
        SoundKeys.ParticleMove3 => Tick(1976f),
        SoundKeys.Pull1 => Whoosh(0.45f, 220f, 520f, 1u),
        SoundKeys.Pull2 => Whoosh(0.55f, 180f, 620f, 2u),
        SoundKeys.Collect1 => Chime(C6, E6),
        SoundKeys.Collect2 => Chime(E6, G6),
        SoundKeys.Collect3 => Chime(G6, C6 * 2f),
        SoundKeys.Lose => LoseBuzz(),
        SoundKeys.ItemBlip => Blip(),
        SoundKeys.Button => Click(),
        SoundKeys.Refuse => Refuse(),
        SoundKeys.WinScreen => Fanfare(),
        SoundKeys.LoseScreen => SadDescent(),
        SoundKeys.Purchase => Purchase(),
        SoundKeys.Claim => Coins(),
        SoundKeys.Countdown => Countdown(),
        _ => MakeStaging(key),
    };

    /// <summary>
    /// The main tone sags by 3 percent, from 1568 to about 1521 Hz for the lowest tick, under a
    /// shorter overtone an octave up.
    /// </summary>
    private static float[] Tick(float f)
    {
        float[] b = Buffer(0.08f);
        Tone(b, 0, 0.08f, f, f * 0.97f, Wave.Sine, 0.8f, 0.002f, 0.018f);
        Tone(b, 0, 0.05f, f * 2f, f * 2f, Wave.Sine, 0.2f, 0.001f, 0.008f);
        return b;
    }

    /// <summary>
    /// The envelope times are fractions of the length, so a longer whoosh keeps the same contour;
    /// separate seeds give the two variants different noise.
    /// </summary>
    private static float[] Whoosh(float length, float from, float to, uint seed)
    {
        float[] b = Buffer(length);
        Noise(b, 0, length, 1.4f, 400f, 3200f, length * 0.7f, seed);
        Tone(b, 0, length, from, to, Wave.Sine, 0.25f, length * 0.6f, length);
        return b;
    }

    private static float[] Chime(float first, float second)
    {
        float[] b = Buffer(0.55f);
        Bell(b, 0, 0.55f, first, 0.6f);
        // Starts 0.07 s late and lasts 0.48 s, ending exactly with the 0.55 s buffer; change the
        // three together.
        Bell(b, 0.07f, 0.48f, second, 0.55f);
        return b;
    }

    private static float[] LoseBuzz()
    {
        float[] b = Buffer(0.6f);
        Tone(b, 0, 0.6f, 330f, 82f, Wave.Saw, 0.6f, 0.01f, 0.4f, 14f, 0.04f);
        // Both ends of this glide are half those above, so it stays an octave below all the way
        // down.
        Tone(b, 0, 0.6f, 165f, 41f, Wave.Square, 0.35f, 0.01f, 0.35f);
        Noise(b, 0, 0.25f, 0.5f, 1200f, 300f, 0.01f, 7u);
        return b;
    }

    private static float[] Blip()
    {
        float[] b = Buffer(0.1f);
        Tone(b, 0, 0.1f, 620f, 980f, Wave.Triangle, 0.8f, 0.003f, 0.045f);
        return b;
    }

    private static float[] Click()
    {
        float[] b = Buffer(0.06f);
        Tone(b, 0, 0.06f, 1400f, 900f, Wave.Sine, 0.7f, 0.001f, 0.012f);
        // Noise fills only the first 0.02 s, giving the press its hard edge.
        Noise(b, 0, 0.02f, 0.6f, 6000f, 2000f, 0.001f, 3u);
        return b;
    }

    private static float[] Refuse()
    {
        float[] b = Buffer(0.32f);
        // Mostly triangle: a pure square this low is harsh and much louder than the other sounds.
        foreach ((float start, float len, float f0, float f1) in new[] { (0f, 0.12f, 196f, 190f), (0.17f, 0.14f, 175f, 165f) })
        {
            Tone(b, start, len, f0, f1, Wave.Triangle, 0.6f, 0.004f, 0.08f);
            Tone(b, start, len, f0, f1, Wave.Square, 0.15f, 0.004f, 0.06f);
        }
        return b;
    }

    private static float[] Fanfare()
    {
        float[] b = Buffer(1.1f);
        float[] notes = { C5, E5, G5, C6 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.11 s apart but last 0.3 s, so they overlap. The last starts at 0.33 s
            // and takes the remaining 0.77 s.
            float start = i * 0.11f, len = i == notes.Length - 1 ? 1.1f - start : 0.3f;
            // The i == 3 tests mean the last of the four notes; adding a note requires changing
            // them, while the length test adapts by itself.
            Tone(b, start, len, notes[i], notes[i], Wave.Triangle, 0.45f, 0.006f, i == 3 ? 0.35f : 0.12f, 5.5f, i == 3 ? 0.004f : 0f);
            Tone(b, start, len, notes[i] * 2f, notes[i] * 2f, Wave.Sine, 0.12f, 0.004f, 0.1f);
        }

        // Enters together with the last note; both bells end at 1.08 s.
        Bell(b, 0.33f, 0.75f, C6 * 2f, 0.18f);
        Bell(b, 0.38f, 0.7f, E6, 0.12f);
        return b;
    }

    private static float[] SadDescent()
    {
        float[] b = Buffer(1.2f);
        float[] notes = { 392f, 370f, 349.2f, 311.1f };
        for (int i = 0; i < notes.Length; i++)
        {
            // The first three notes outlast their 0.24 s step by 0.02 s, so no gap opens between
            // them.
            float start = i * 0.24f, len = i == notes.Length - 1 ? 1.2f - start : 0.26f;
            // Only the last note droops, by 6 percent: 311.1 to about 292.4 Hz.
            float end = i == notes.Length - 1 ? notes[i] * 0.94f : notes[i];
            Tone(b, start, len, notes[i], end, Wave.Triangle, 0.55f, 0.02f, i == 3 ? 0.4f : 0.16f, 5f, i == 3 ? 0.012f : 0.004f);
            Tone(b, start, len, notes[i] / 2f, end / 2f, Wave.Sine, 0.3f, 0.02f, 0.2f);
        }

        return b;
    }

    private static float[] Purchase()
    {
        float[] b = Buffer(0.45f);
        Tone(b, 0, 0.12f, A6 / 2f, A6 / 2f, Wave.Square, 0.3f, 0.003f, 0.05f);
        // Both bells end at 0.45 s, the buffer's end, although they start 0.04 s apart.
        Bell(b, 0.06f, 0.39f, 1318.5f, 0.5f);
        Bell(b, 0.1f, 0.35f, A6, 0.35f);
        Noise(b, 0.06f, 0.3f, 0.25f, 5000f, 9000f, 0.01f, 11u);
        return b;
    }

    private static float[] Coins()
    {
        float[] b = Buffer(0.75f);
        float[] pitches = { 2093f, 2637f, 2349f, 3136f, 2794f, 3520f };
        for (int i = 0; i < pitches.Length; i++)
        {
            // Odd coins come 0.015 s late, so the gaps alternate between 0.1 and 0.07 s and sound
            // less mechanical: 0, 0.1, 0.17, 0.27, 0.34, 0.44.
            float start = i * 0.085f + (i % 2) * 0.015f;
            // Min keeps a late coin inside the buffer if the pitches or spacing change; the last
            // one now ends at 0.74 s.
            Bell(b, start, MathF.Min(0.3f, 0.75f - start), pitches[i], 0.4f);
        }

        return b;
    }

    private static float[] Countdown()
    {
        float[] b = Buffer(0.12f);
        Tone(b, 0, 0.12f, 1050f, 820f, Wave.Sine, 0.75f, 0.001f, 0.03f);
        // A faint higher layer lasting half the beep, which sharpens its start.
        Tone(b, 0, 0.06f, 2400f, 2000f, Wave.Sine, 0.15f, 0.001f, 0.01f);
        return b;
    }
}
