namespace Skyhaul.Engine.Raylib;

/// <summary>
/// A picture and its mip levels in one buffer, largest first and each level right after the one above, as the
/// driver takes them: every level halves the one above (rounding down, never below 1) and each of its pixels is the
/// rounded mean of the 2x2 block above it, channel by channel, as drivers make them.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> x <paramref name="height"/> picture has, down to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>
    /// Builds the chain from <paramref name="pixels"/> (<paramref name="bytesPerPixel"/> bytes a pixel, rows without
    /// padding); returns it with its number of levels.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int bytesPerPixel, out int levels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(bytesPerPixel, 1);
        long top = (long)width * height * bytesPerPixel;
        if (pixels.Length != top)
        {
            throw new ArgumentException($"{pixels.Length} bytes for a {width}x{height} picture of {bytesPerPixel} bytes a pixel.", nameof(pixels));
        }

        levels = LevelCount(width, height);
        long total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * bytesPerPixel;
        }

        var chain = new byte[total];
        pixels.CopyTo(chain);
        int above = 0;
        for (int w = width, h = height, i = 1; i < levels; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int below = above + w * h * bytesPerPixel;
            Halve(chain.AsSpan(above, w * h * bytesPerPixel), w, h, chain.AsSpan(below, nw * nh * bytesPerPixel), nw, nh, bytesPerPixel);
            above = below;
            w = nw;
            h = nh;
        }

        return chain;
    }

    // A side of 1 has no second row or column to average: its one pixel counts twice.
    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int bpp)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1) * w, y1 = Math.Min(2 * y + 1, h - 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 + x0) * bpp, b = (y0 + x1) * bpp, c = (y1 + x0) * bpp, d = (y1 + x1) * bpp;
                int o = (y * nw + x) * bpp;
                for (int k = 0; k < bpp; k++)
                {
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
                }
            }
        }
    }
}
