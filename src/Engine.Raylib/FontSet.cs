using Raylib_cs;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.UI;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// The UI font: a system TrueType font when one is found, else the library's built-in one. Finding the file,
/// rasterising the glyphs and making the atlas's mip levels needs no window, so <see cref="Prepare"/> does it on
/// another thread while the window opens; <see cref="Load"/> then only uploads the glyph atlas.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int BaseSize = 128;
    // Space around each glyph in the atlas, as the library's own loader leaves.
    private const int GlyphPadding = 4;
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

    /// <summary>Glyphs rasterised and packed, waiting for their texture; or why there are none.</summary>
    internal sealed unsafe class Prepared
    {
        public string? File;
        public string? Problem;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public byte[]? AtlasLevels;
        public int AtlasWidth, AtlasHeight, AtlasMipmaps;
        public PixelFormat AtlasFormat;
    }

    /// <summary>Finds and rasterises the font on a worker thread.</summary>
    public static Task<Prepared> Prepare() => Task.Run(Rasterise);

    private static unsafe Prepared Rasterise()
    {
        var result = new Prepared { File = FontLocator.Find("DejaVu Sans:bold", "sans-serif:bold", "sans-serif") };
        if (result.File is null)
        {
            return result;
        }

        byte[] data;
        try
        {
            data = System.IO.File.ReadAllBytes(result.File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.Problem = e.Message;
            return result;
        }

        int[] codepoints = Codepoints();
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            result.Glyphs = LoadFontData(file, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }

        if (result.Glyphs == null)
        {
            result.Problem = "its glyphs could not be read";
            return result;
        }

        result.Count = codepoints.Length;
        Rectangle* recs = null;
        Raylib_cs.Image atlas = GenImageFontAtlas(result.Glyphs, &recs, result.Count, BaseSize, GlyphPadding, 0);
        result.Recs = recs;
        if (atlas.Data != null)
        {
            // Text is drawn well below the atlas's size, so it is sampled through mip levels. Made here, they cost
            // the window nothing; the driver would take a tenth of a second of the main thread for them on a
            // software renderer.
            int bytesPerPixel = GetPixelDataSize(1, 1, atlas.Format);
            var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bytesPerPixel);
            result.AtlasLevels = MipChain.Build(pixels, atlas.Width, atlas.Height, bytesPerPixel, out result.AtlasMipmaps);
            (result.AtlasWidth, result.AtlasHeight, result.AtlasFormat) = (atlas.Width, atlas.Height, atlas.Format);
            UnloadImage(atlas);
        }

        // Text is drawn from the atlas and measured from the glyphs' metrics: each glyph's own picture is not needed
        // again, and together they hold about a megabyte.
        for (int i = 0; i < result.Count; i++)
        {
            UnloadImage(result.Glyphs[i].Image);
            result.Glyphs[i].Image = default;
        }

        return result;
    }

    /// <summary>Makes the font's texture from what <see cref="Prepare"/> made; needs the window to exist.</summary>
    public static unsafe FontSet Load(Prepared prepared)
    {
        if (prepared.File is null)
        {
            Log.Write(LogLevel.Info, "No system font found; using the built-in font.");
        }
        else if (prepared.Glyphs != null && prepared.AtlasLevels is { } levels)
        {
            uint id;
            fixed (byte* data = levels)
            {
                id = Rlgl.LoadTexture(data, prepared.AtlasWidth, prepared.AtlasHeight, prepared.AtlasFormat, prepared.AtlasMipmaps);
            }

            // The driver has its copy: the collector can have ours.
            prepared.AtlasLevels = null;
            var tex = new Texture2D
            {
                Id = id,
                Width = prepared.AtlasWidth,
                Height = prepared.AtlasHeight,
                Mipmaps = prepared.AtlasMipmaps,
                Format = prepared.AtlasFormat,
            };
            TextureCache.ApplyFilter(ref tex);
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = prepared.Count,
                GlyphPadding = GlyphPadding,
                Texture = tex,
                Recs = prepared.Recs,
                Glyphs = prepared.Glyphs,
            };
            if (IsFontValid(font))
            {
                return new FontSet(font, owned: true, prepared.File);
            }

            UnloadFont(font);
            Log.Write(LogLevel.Warning, $"Font {prepared.File} could not be loaded; using the built-in font.");
        }
        else
        {
            Log.Write(LogLevel.Warning, $"Font {prepared.File} could not be loaded ({prepared.Problem ?? "no glyphs"}); using the built-in font.");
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
