/*
 * Paints an opaque dusk field whose variation comes only from hashed cell coordinates, so repeated
 * runs give the same picture. Draw samples Smooth on a coarse grid, blends that grid per pixel,
 * multiplies in the crop rows, then has Glints blend specks on top. Smooth reaches Hash through
 * Noise and Unit, while Glints reads its bits directly. No changing state is shared, so GameArt
 * can run Draw beside other painters.
 */
using System.Runtime.CompilerServices;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>The field under the craft at dusk, seen from above: crop rows, soft patches, a few glints, a vignette.</summary>
internal static class BackgroundPainter
{
    public const int Width = 720;
    public const int Height = 1280;

    // The smooth part (gradient, patches, vignette) changes slowly, so it is worked out on a coarse grid and
    // interpolated; only the crop rows and glints are per pixel.
    private const int Step = 8;
    private const float RowPeriod = 46f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ImageData Draw()
    {
        // The last pixel's cell also needs nodes to its right and below: pixel 719 lies in column
        // 89 and reads column 90. Dropping the extra nodes would send those reads out of place.
        int gw = Width / Step + 2, gh = Height / Step + 2;
        var grid = new float[gw * gh * 3];
        for (int gy = 0; gy < gh; gy++)
        {
            for (int gx = 0; gx < gw; gx++)
            {
                Color c = Smooth(gx * Step, gy * Step);
                int i = (gy * gw + gx) * 3;
                grid[i] = c.r;
                grid[i + 1] = c.g;
                grid[i + 2] = c.b;
            }
        }

        // Rows run at a slant; a table over one period replaces a sine per pixel.
        const int tableSize = 256;
        var rows = new float[tableSize];
        for (int i = 0; i < tableSize; i++)
        {
            float s = MathF.Sin(i * 2f * MathF.PI / tableSize);
            // Squaring the sine while keeping its sign flattens the middle of the wave; the factor
            // stays between 0.948 and 1.052.
            rows[i] = 1f + 0.04f * s * MathF.Abs(s) + 0.012f * s;
        }

        const float angle = 0.42f;
        // Scaled so that 46 pixels across the rows advance 256 table entries. The index is wrapped
        // with a mask below, which works only while tableSize is a power of two.
        float ca = MathF.Cos(angle) * tableSize / RowPeriod, sa = MathF.Sin(angle) * tableSize / RowPeriod;
        var img = new ImageData(Width, Height);
        byte[] px = img.Pixels;
        for (int y = 0; y < Height; y++)
        {
            int gy = y / Step;
            float fy = (y % Step + 0.5f) / Step;
            for (int x = 0; x < Width; x++)
            {
                int gx = x / Step;
                float fx = (x % Step + 0.5f) / Step;
                int a = (gy * gw + gx) * 3, b = a + 3, c = a + gw * 3, d = c + 3;
                float w00 = (1 - fx) * (1 - fy), w10 = fx * (1 - fy), w01 = (1 - fx) * fy, w11 = fx * fy;
                float row = rows[(int)(x * ca + y * sa) & (tableSize - 1)];
                int o = (y * Width + x) * 4;
                px[o] = ToByte((grid[a] * w00 + grid[b] * w10 + grid[c] * w01 + grid[d] * w11) * row);
                px[o + 1] = ToByte((grid[a + 1] * w00 + grid[b + 1] * w10 + grid[c + 1] * w01 + grid[d + 1] * w11) * row);
                px[o + 2] = ToByte((grid[a + 2] * w00 + grid[b + 2] * w10 + grid[c + 2] * w01 + grid[d + 2] * w11) * row);
                px[o + 3] = 255;
            }
        }

        // Must follow the loop, which overwrites all four channels of each pixel.
        Glints(img);
        return img;
    }

    private static Color Smooth(float x, float y)
    {
        Color top = Color.FromHex(0x27506E), middle = Color.FromHex(0x1F5B52), bottom = Color.FromHex(0x143A31);
        float v = y / Height;
        Color col = v < 0.5f ? Color.Lerp(top, middle, v * 2f) : Color.Lerp(middle, bottom, (v - 0.5f) * 2f);
        // The weights add up to 1, so patches stays in 0..1 and light in 0.91..1.09. The shift by
        // 17 makes the two layers read different hash cells near the origin.
        float patches = Noise(x / 190f, y / 190f) * 0.7f + Noise(x / 70f + 17f, y / 70f) * 0.3f;
        float light = 1f + (patches - 0.5f) * 0.18f;
        float cx = (x - Width * 0.5f) / (Width * 0.5f), cy = (y - Height * 0.48f) / (Height * 0.5f);
        float r2 = MathF.Min(cx * cx * 0.8f + cy * cy, 1.6f);
        // Brightest, at 1.12, slightly above the middle; the cap on r2 stops the corners from
        // falling below 0.704.
        light *= 1.12f - 0.26f * r2;
        return new Color(col.r * light, col.g * light, col.b * light, 1f);
    }

    /// <summary>Sparse pale specks, like dew or fireflies: one in a few cells of a coarse grid.</summary>
    private static void Glints(ImageData img)
    {
        const int cell = 52;
        Color glint = Color.FromHex(0xC8FFE8);
        for (int gy = 0; gy * cell < Height; gy++)
        {
            for (int gx = 0; gx * cell < Width; gx++)
            {
                uint h = Hash(gx, gy);
                // Two of the eight low-bit values pass, about one cell in four. Position and
                // radius take higher bits, so they are not tied to this choice.
                if ((h & 7) > 1)
                {
                    continue;
                }

                float cx = (gx + 0.2f + 0.6f * ((h >> 8) & 255) / 255f) * cell;
                float cy = (gy + 0.2f + 0.6f * ((h >> 16) & 255) / 255f) * cell;
                float r = 1.2f + 1.6f * ((h >> 24) & 15) / 15f;
                for (int y = (int)(cy - r - 3); y <= (int)(cy + r + 3); y++)
                {
                    for (int x = (int)(cx - r - 3); x <= (int)(cx + r + 3); x++)
                    {
                        float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                        // Strength is 0.45 inside r, drops to 0.27 at the rim and reaches zero 2.5
                        // pixels further out, which the loops' margin of 3 covers.
                        float a = Math.Clamp(1f - (d - r) / 2.5f, 0f, 1f) * (d < r ? 0.45f : 0.27f);
                        img.BlendPixel(x, y, Ink.Alpha(glint, a));
                    }
                }
            }
        }
    }

    private static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Easing gives zero slope at cell borders, so neighbouring cells join without visible
        // creases.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Unit(ix, iy), b = Unit(ix + 1, iy), c = Unit(ix, iy + 1), d = Unit(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Unit(int x, int y) => (Hash(x, y) & 0xFFFF) / 65535f;

    private static uint Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    /// <summary>
    /// Rounds to nearest and clamps, since light and row factors can push a channel past 1: 1.2
    /// gives 306, stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
