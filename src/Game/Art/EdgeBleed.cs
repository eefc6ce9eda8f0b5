using System.Runtime.CompilerServices;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>
/// Gives fully clear pixels next to visible ones the colour of those neighbours, so that filtered sampling at a
/// sprite's edge blends towards its own colour instead of towards black.
/// </summary>
internal static class EdgeBleed
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(ImageData img)
    {
        // One ring is enough: filtered sampling only ever mixes direct neighbours. Written pixels keep alpha 0,
        // so they are never read as sources.
        byte[] p = img.Pixels;
        int w = img.Width, h = img.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (p[i + 3] != 0)
                {
                    continue;
                }

                int r = 0, g = 0, b = 0, n = 0;
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? -1 : k == 1 ? 1 : 0), ny = y + (k == 2 ? -1 : k == 3 ? 1 : 0);
                    if ((uint)nx >= (uint)w || (uint)ny >= (uint)h)
                    {
                        continue;
                    }

                    int j = (ny * w + nx) * 4;
                    if (p[j + 3] != 0)
                    {
                        r += p[j];
                        g += p[j + 1];
                        b += p[j + 2];
                        n++;
                    }
                }

                if (n > 0)
                {
                    p[i] = (byte)(r / n);
                    p[i + 1] = (byte)(g / n);
                    p[i + 2] = (byte)(b / n);
                }
            }
        }
    }
}
