using System.Text.Json;
using System.Text;
using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Desktop;

/// <summary>
/// The one JSON line the program prints at exit: frames, wall time, final scene, the frame loop's steady figures
/// (frame time and bytes per frame after the first second, leaving out frames that built objects, which are
/// counted apart), collection counts, and the game's run figures.
/// </summary>
public static class ExitReport
{
    public static string Format(int frames, double wallSeconds, int scene, IReadOnlyDictionary<string, long> stats, FrameFigures? figures = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            w.WriteNumber("scene", scene);
            if (figures is not null)
            {
                w.WriteNumber("steadyMsPerFrame", Math.Round(figures.SteadyMsPerFrame, 3));
                w.WriteNumber("allocatedBytesPerFrame", Math.Round(figures.AllocatedBytesPerFrame, 1));
                w.WriteNumber("gen0Collections", figures.Collections(0));
                w.WriteNumber("gen1Collections", figures.Collections(1));
                w.WriteNumber("gen2Collections", figures.Collections(2));
                w.WriteNumber("steadyGen2Collections", figures.SteadyGen2Collections);
                w.WriteNumber("buildFrames", figures.BuildFrames);
                w.WriteNumber("buildAllocatedBytes", figures.BuildAllocatedBytes);
            }

            foreach ((string key, long value) in stats.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (!IsOwnKey(key))
                {
                    w.WriteNumber(key, value);
                }
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static bool IsOwnKey(string key) => key is "frames" or "wallSeconds" or "scene" or "steadyMsPerFrame"
        or "allocatedBytesPerFrame" or "gen0Collections" or "gen1Collections" or "gen2Collections" or "steadyGen2Collections"
        or "buildFrames" or "buildAllocatedBytes";
}
