using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Tests;

/// <summary>Reads sprites back out of their atlas for the art tests.</summary>
internal static class ArtPixels
{
    /// <summary>Which pixels of the sprite are mostly opaque.</summary>
    public static bool[] Mask(Sprite s)
    {
        ImageData page = s.texture.Image;
        var mask = new bool[s.rect.width * s.rect.height];
        for (int y = 0; y < s.rect.height; y++)
        {
            for (int x = 0; x < s.rect.width; x++)
            {
                mask[y * s.rect.width + x] = page.Pixels[((s.rect.y + y) * page.Width + s.rect.x + x) * 4 + 3] >= 128;
            }
        }

        return mask;
    }

    public static float Coverage(Sprite s) => Mask(s).Count(b => b) / (float)(s.rect.width * s.rect.height);

    /// <summary>Intersection over union of two equally sized masks: 1 for the same silhouette.</summary>
    public static float Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            both += a[i] && b[i] ? 1 : 0;
            either += a[i] || b[i] ? 1 : 0;
        }

        return either == 0 ? 1f : both / (float)either;
    }

    /// <summary>Each pixel's brightness (times its alpha) over the picture's mean: the pattern with the tint taken out.</summary>
    public static float[] NormalisedBrightness(Sprite s)
    {
        ImageData page = s.texture.Image;
        var v = new float[s.rect.width * s.rect.height];
        for (int y = 0; y < s.rect.height; y++)
        {
            for (int x = 0; x < s.rect.width; x++)
            {
                Color c = page.GetPixel(s.rect.x + x, s.rect.y + y);
                v[y * s.rect.width + x] = (0.3f * c.r + 0.59f * c.g + 0.11f * c.b) * c.a;
            }
        }

        float mean = v.Average();
        return mean > 0 ? v.Select(x => x / mean).ToArray() : v;
    }

    /// <summary>Mean colour of the opaque pixels, weighted by alpha.</summary>
    public static Vector3 MeanColour(Sprite s)
    {
        ImageData page = s.texture.Image;
        Vector3 sum = default;
        float weight = 0f;
        for (int y = 0; y < s.rect.height; y++)
        {
            for (int x = 0; x < s.rect.width; x++)
            {
                Color c = page.GetPixel(s.rect.x + x, s.rect.y + y);
                sum += new Vector3(c.r, c.g, c.b) * c.a;
                weight += c.a;
            }
        }

        return sum / weight;
    }

    /// <summary>
    /// Counts the points of the outline seen from the sprite's centre: directions (out of 180) where the outline
    /// reaches further than within 12 degrees on either side and stands at least <paramref name="height"/> pixels
    /// above the lowest outline within 30 degrees.
    /// </summary>
    public static int Tips(Sprite s, float height = 8f)
    {
        const int n = 180;
        bool[] mask = Mask(s);
        int w = s.rect.width, h = s.rect.height;
        var reach = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * 2f * MathF.PI / n;
            for (float r = 0; r < MathF.Max(w, h); r += 0.5f)
            {
                int x = (int)(w / 2f + MathF.Cos(a) * r), y = (int)(h / 2f + MathF.Sin(a) * r);
                if (x < 0 || y < 0 || x >= w || y >= h)
                {
                    break;
                }

                if (mask[y * w + x])
                {
                    reach[i] = r;
                }
            }
        }

        int tips = 0;
        for (int i = 0; i < n; i++)
        {
            bool peak = true;
            float low = reach[i];
            for (int d = 1; d <= 15; d++)
            {
                float left = reach[(i - d + n) % n], right = reach[(i + d) % n];
                if (d <= 6 && (left >= reach[i] || right > reach[i]))
                {
                    peak = false;
                }

                low = MathF.Min(low, MathF.Min(left, right));
            }

            tips += peak && reach[i] - low >= height ? 1 : 0;
        }

        return tips;
    }
}
