using System.Runtime.CompilerServices;
using Skyhaul.Engine.Audio;

namespace Skyhaul.Game.Audio;

/// <summary>
/// A tiny additive synthesiser for the game's effects: enveloped tones with pitch glides, filtered noise, and a
/// finishing step that normalises below clipping and fades both ends so no clip starts or stops with a click.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    /// <summary>Peak level of every finished clip, a little below full scale.</summary>
    public const float Peak = 0.8f;

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Adds a note starting at <paramref name="start"/> seconds: pitch glides from <paramref name="f0"/> to
    /// <paramref name="f1"/> (exponentially), a linear attack, then an exponential decay with time constant
    /// <paramref name="decay"/>, cut off smoothly at <paramref name="length"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] buf, float start, float length, float f0, float f1, Wave wave, float amp,
        float attack = 0.005f, float decay = 0.2f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = (int)(start * Rate), n = Math.Min((int)(length * Rate), buf.Length - s0);
        double phase = 0;
        double f = f0, glide = Math.Pow(f1 / f0, 1.0 / (length * Rate));
        float fall = MathF.Exp(-1f / (decay * Rate)), level = 1f;
        int attackEnd = (int)(attack * Rate);
        for (int i = 0; i < n; i++, f *= glide)
        {
            float t = i / (float)Rate;
            double fi = vibratoDepth > 0f ? f * (1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t)) : f;
            phase += fi / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Square => MathF.Tanh(3f * MathF.Sin(2f * MathF.PI * p)) * 0.8f,
                _ => SoftSaw(p),
            };
            float env = i < attackEnd ? i / (float)attackEnd : (level *= fall);
            buf[s0 + i] += v * amp * env * Release(t, length);
        }
    }

    /// <summary>A struck bell or chime: a few slightly inharmonic partials that die away faster the higher they are.</summary>
    public static void Bell(float[] buf, float start, float length, float freq, float amp)
    {
        Tone(buf, start, length, freq, freq, Wave.Sine, amp, 0.002f, length * 0.35f);
        Tone(buf, start, length, freq * 2.01f, freq * 2.01f, Wave.Sine, amp * 0.35f, 0.002f, length * 0.18f);
        Tone(buf, start, length * 0.6f, freq * 3.03f, freq * 3.03f, Wave.Sine, amp * 0.15f, 0.001f, length * 0.08f);
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass whose cut-off glides from <paramref name="cut0"/> to
    /// <paramref name="cut1"/> Hz, with a rise over <paramref name="attack"/> and a fall over the rest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, float start, float length, float amp, float cut0, float cut1, float attack, uint seed)
    {
        int s0 = (int)(start * Rate), n = Math.Min((int)(length * Rate), buf.Length - s0);
        uint state = seed | 1u;
        float low = 0f, lower = 0f;
        double cut = cut0, glide = Math.Pow(cut1 / cut0, 1.0 / (length * Rate));
        for (int i = 0; i < n; i++, cut *= glide)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state & 0xFFFFFF) / (float)0x800000 - 1f;
            float t = i / (float)Rate;
            // One-pole coefficient 1 - e^(-w), close enough as w / (1 + w) for these cut-offs.
            float w = (float)(2.0 * Math.PI * cut / Rate);
            float k = w / (1f + w);
            low += (white - low) * k;
            lower += (low - lower) * k;
            float env = t < attack ? t / attack : MathF.Max(0f, 1f - (t - attack) / (length - attack));
            buf[s0 + i] += lower * amp * env * env;
        }
    }

    /// <summary>Normalises to <see cref="Peak"/>, fades the first 2 ms and last 8 ms, and makes 16-bit samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Finish(string name, float[] buf)
    {
        float peak = 0f;
        foreach (float v in buf)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        float gain = peak > 0f ? Peak / peak : 0f;
        int fadeIn = Rate / 500, fadeOut = Rate / 125;
        var samples = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            float g = gain;
            if (i < fadeIn)
            {
                g *= i / (float)fadeIn;
            }

            int left = buf.Length - 1 - i;
            if (left < fadeOut)
            {
                g *= left / (float)fadeOut;
            }

            samples[i] = (short)Math.Clamp((int)MathF.Round(buf[i] * g * short.MaxValue), -short.MaxValue, short.MaxValue);
        }

        return new AudioClip(name, samples, Rate);
    }

    // The last 12 ms of a note fall to zero so that a cut-off note does not click.
    private static float Release(float t, float length)
    {
        const float release = 0.012f;
        float tail = length - t;
        return tail < release ? MathF.Max(0f, tail / release) : 1f;
    }

    // A saw from its first five harmonics: bright but without aliasing fizz.
    private static float SoftSaw(float p)
    {
        float v = 0f;
        for (int h = 1; h <= 5; h++)
        {
            v += MathF.Sin(2f * MathF.PI * p * h) / h;
        }

        return v * 0.55f;
    }
}
