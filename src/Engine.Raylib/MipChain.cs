namespace Skyhaul.Engine.Raylib;

/// <summary>
/// A texture's pixels premultiplied, followed by each smaller mip level down to 1×1, laid out one level after the
/// other as the library uploads them. Worked out on the CPU, away from the window's thread: the driver's own mipmap
/// generation on a software renderer costs about a tenth of a second on the frame that first draws the atlas.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels and total bytes of the chain of a <paramref name="width"/>×<paramref name="height"/> RGBA8 picture.</summary>
    public static (int Levels, int Bytes) Measure(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int levels = 1, bytes = width * height * 4;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
            bytes += width * height * 4;
        }

        return (levels, bytes);
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (of <see cref="Measure"/>'s size) from straight-alpha RGBA8 pixels: level 0
    /// premultiplied, then each level the rounded mean of the 2×2 texels above it (edge texels repeat where a side
    /// is odd or 1). Averaging premultiplied values keeps clear texels from darkening their neighbours.
    /// </summary>
    public static void Fill(ReadOnlySpan<byte> straight, int width, int height, Span<byte> chain)
    {
        (_, int bytes) = Measure(width, height);
        if (straight.Length != width * height * 4 || chain.Length != bytes)
        {
            throw new ArgumentException($"A {width}x{height} picture needs {width * height * 4} source bytes and a chain of {bytes}.");
        }

        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            chain[i] = (byte)((straight[i] * a + 127) / 255);
            chain[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            chain[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            chain[i + 3] = (byte)a;
        }

        int offset = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            ReadOnlySpan<byte> above = chain.Slice(offset, w * h * 4);
            Span<byte> level = chain.Slice(offset + w * h * 4, nw * nh * 4);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                    int o = (y * nw + x) * 4;
                    for (int ch = 0; ch < 4; ch++)
                    {
                        level[o + ch] = (byte)((above[a + ch] + above[b + ch] + above[c + ch] + above[d + ch] + 2) / 4);
                    }
                }
            }

            offset += w * h * 4;
            w = nw;
            h = nh;
        }
    }
}
