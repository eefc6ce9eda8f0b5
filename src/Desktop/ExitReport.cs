using System.Text;
using System.Text.Json;

namespace Skyhaul.Desktop;

/// <summary>The one JSON line the program prints at exit: frames, wall time, final scene and the game's run figures.</summary>
public static class ExitReport
{
    public static string Format(int frames, double wallSeconds, int scene, IReadOnlyDictionary<string, long> stats)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", frames);
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            w.WriteNumber("scene", scene);
            foreach ((string key, long value) in stats.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (key is not ("frames" or "wallSeconds" or "scene"))
                {
                    w.WriteNumber(key, value);
                }
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
