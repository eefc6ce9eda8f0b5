using Skyhaul.Engine.Core;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Scenes;

namespace Skyhaul.Engine.Recording;

/// <summary>
/// The figures of the game's state that a recording checks every second and a replay compares: the engine's own
/// (frame, scene, time, random generator, the objects and a hash of their positions) and any the game adds by name.
/// </summary>
public static class StateChecksum
{
    internal static readonly string[] EngineNames = ["frame", "scene", "time", "random", "objects", "positions"];

    /// <summary>Adds a figure the checkpoints carry from now on; <paramref name="read"/> runs once a second and must not allocate.</summary>
    public static void AddFigure(string name, Func<long> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        EngineRuntime.Current.StateFigures.Add((name, read));
    }

    /// <summary>The names of the figures, engine's first.</summary>
    internal static string[] NamesOf(EngineRuntime runtime)
    {
        var names = new string[EngineNames.Length + runtime.StateFigures.Count];
        EngineNames.CopyTo(names, 0);
        for (int i = 0; i < runtime.StateFigures.Count; i++)
        {
            names[EngineNames.Length + i] = runtime.StateFigures[i].name;
        }

        return names;
    }

    /// <summary>Fills <paramref name="values"/> (as long as the names) with the current figures.</summary>
    internal static void Compute(EngineRuntime runtime, long[] values)
    {
        values[0] = runtime.Time.frameCount;
        values[1] = runtime.Scenes.ActiveScene?.buildIndex ?? -1;
        values[2] = (long)(BitConverter.SingleToUInt32Bits(runtime.Time.unscaledTime) | ((ulong)BitConverter.SingleToUInt32Bits(runtime.Time.time) << 32));
        values[3] = runtime.Random.StateHash();
        long count = 0;
        ulong hash = 14695981039346656037UL;
        List<Scene> loaded = runtime.Scenes.LoadedList;
        for (int si = 0; si <= loaded.Count; si++)
        {
            List<GameObject> roots = (si < loaded.Count ? loaded[si] : runtime.Scenes.Persistent).Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                HashTree(roots[i].transform, ref hash, ref count);
            }
        }

        values[4] = count;
        values[5] = (long)hash;
        List<(string name, Func<long> read)> figures = runtime.StateFigures;
        for (int i = 0; i < figures.Count; i++)
        {
            long v;
            try
            {
                v = figures[i].read();
            }
            catch (Exception)
            {
                // A figure that cannot be read now (its object is gone) still has to compare alike.
                v = long.MinValue;
            }

            values[EngineNames.Length + i] = v;
        }
    }

    private static void HashTree(Transform t, ref ulong hash, ref long count)
    {
        if (!t.gameObject.activeSelf || t.gameObject.IsDestroyed)
        {
            return;
        }

        count++;
        Mix(ref hash, BitConverter.SingleToUInt32Bits(t.localPosition.X));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(t.localPosition.Y));
        Mix(ref hash, BitConverter.SingleToUInt32Bits(t.localRotation));
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            HashTree(children[i], ref hash, ref count);
        }
    }

    private static void Mix(ref ulong hash, uint v)
    {
        hash = (hash ^ v) * 1099511628211UL;
    }
}
