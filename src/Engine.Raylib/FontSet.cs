using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>The UI font: a system TrueType font when one is found, else the library's built-in one.</summary>
internal sealed class FontSet : IDisposable
{
    private const int BaseSize = 128;
    private readonly bool _owned;

    private FontSet(Font font, bool owned, string description)
    {
        Font = font;
        _owned = owned;
        Description = description;
    }

    public Font Font { get; }

    public string Description { get; }

    /// <summary>Extra space between glyphs, as a share of the size: the built-in font needs some, a TTF none.</summary>
    public float SpacingPerSize => _owned ? 0f : 0.1f;

    public static FontSet Load()
    {
        string? file = FontLocator.Find("DejaVu Sans:bold", "sans-serif:bold", "sans-serif");
        if (file is not null)
        {
            int[] codepoints = Codepoints();
            Font font = LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
            if (IsFontValid(font))
            {
                Texture2D tex = font.Texture;
                TextureCache.ApplyFilter(ref tex);
                font.Texture = tex;
                return new FontSet(font, owned: true, file);
            }

            Log.Write(LogLevel.Warning, $"Font {file} could not be loaded; using the built-in font.");
        }
        else
        {
            Log.Write(LogLevel.Info, "No system font found; using the built-in font.");
        }

        return new FontSet(GetFontDefault(), owned: false, "built-in");
    }

    // Printable ASCII and Latin-1, plus the few symbols game texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned)
        {
            UnloadFont(Font);
        }
    }
}
