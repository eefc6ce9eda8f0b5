using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Platform;

/// <summary>
/// The game's random numbers: a float draw includes both bounds, an integer draw includes the lower bound and
/// excludes the upper one. Seed it for reproducible runs.
/// </summary>
public static class Rand
{
    private static RandomState State => EngineRuntime.Current.Random;

    public static void InitState(int seed) => State.Seed(seed);

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    public static float value => State.Value01();

    /// <summary>Uniform in [min, max], both ends possible.</summary>
    public static float Range(float min, float max)
    {
        float v = State.Value01();
        if (v >= 1f)
        {
            return max;
        }

        // min + (max - min)·v can round a hair past either bound; the bounds themselves are the limits.
        float r = min + (max - min) * v;
        return Math.Clamp(r, Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>Uniform in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((State.NextUInt() * span) >> 32));
    }
}
