using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>
/// The application's icon: the craft over a dusk-blue tile with its beam shining down. Painted by our own code like
/// the rest of the art, for the window and for the desktop entry of a release.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a release ships, in pixels (square).</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 32, 48, 64, 128, 256];

    private const int Master = 256;

    /// <summary>The icon at <paramref name="size"/> pixels square (1 to 256), shrunk from the 256-pixel painting by area averaging.</summary>
    public static ImageData Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, Master);
        ImageData master = PaintMaster();
        return size == Master ? master : Shrink(master, size);
    }

    private static ImageData PaintMaster()
    {
        const float c0 = Master / 2f;
        var c = new ArtCanvas(Master, Master);
        Color outline = Color.FromHex(0x0B1020), cyan = Color.FromHex(0x5EF2FF);
        Shape tile = Shape.Box(c0, c0, 236, 236, 52);
        c.Fill(tile.Grow(3), outline);
        c.Fill(tile, Paint.Vertical(Color.FromHex(0x2B4270), Color.FromHex(0x142036), c0 - 118, c0 + 118));
        c.Rim(tile, 0, 5, 3, Ink.Alpha(Color.white, 0.25f));
        // The beam, from under the craft to the tile's foot.
        c.Fill(Shape.Polygon(new Vector2(c0 - 34, c0 + 10), new Vector2(c0 + 34, c0 + 10), new Vector2(c0 + 78, Master - 14), new Vector2(c0 - 78, Master - 14)),
            Paint.Vertical(Ink.Alpha(cyan, 0.55f), Ink.Alpha(cyan, 0.05f), c0 + 10, Master - 14));
        ImageData icon = c.ToImage();

        ImageData craft = CraftPainter.Craft();
        int left = (Master - craft.Width) / 2, top = (Master - craft.Height) / 2 - 18;
        for (int y = 0; y < craft.Height; y++)
        {
            for (int x = 0; x < craft.Width; x++)
            {
                icon.BlendPixel(left + x, top + y, craft.GetPixel(x, y));
            }
        }

        return icon;
    }

    // Each target pixel averages the source pixels it covers, weighted by alpha so that clear edges do not darken.
    private static ImageData Shrink(ImageData source, int size)
    {
        var result = new ImageData(size, size);
        float scale = (float)source.Width / size;
        byte[] src = source.Pixels, dst = result.Pixels;
        for (int y = 0; y < size; y++)
        {
            int y0 = (int)(y * scale), y1 = Math.Max(y0 + 1, (int)((y + 1) * scale));
            for (int x = 0; x < size; x++)
            {
                int x0 = (int)(x * scale), x1 = Math.Max(x0 + 1, (int)((x + 1) * scale));
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * source.Width + sx) * 4;
                        float alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                    }
                }

                int o = (y * size + x) * 4;
                int n = (y1 - y0) * (x1 - x0);
                if (a > 0)
                {
                    dst[o] = (byte)Math.Round(r / a);
                    dst[o + 1] = (byte)Math.Round(g / a);
                    dst[o + 2] = (byte)Math.Round(b / a);
                }

                dst[o + 3] = (byte)Math.Round(a / n);
            }
        }

        return result;
    }
}
