using System.Buffers;
using System.Runtime.CompilerServices;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>
/// A float RGBA picture, premultiplied, that shapes are painted onto with coverage anti-aliasing.
/// Turned into straight-alpha <see cref="ImageData"/> once finished, which also hands its buffer back: every
/// canvas is a large array, and renting them keeps start-up from churning the large-object heap.
/// </summary>
internal sealed class ArtCanvas
{
    private float[] _px;
    private readonly int _length;
    private ShapeCache? _cache;
    private int _step;

    /// <summary>A clear canvas; <paramref name="cache"/> is shared by drawings that repeat the same steps in other colours.</summary>
    public ArtCanvas(int width, int height, ShapeCache? cache = null)
    {
        Width = width;
        Height = height;
        _length = width * height * 4;
        _px = ArrayPool<float>.Shared.Rent(_length);
        Array.Clear(_px, 0, _length);
        _cache = cache;
    }

    public int Width { get; }

    /// <summary>Steps from here on are this picture's own: a shared cache would hand them another picture's coverage.</summary>
    public void StopSharing() => _cache = null;

    public int Height { get; }

    /// <summary>Paints the inside of <paramref name="s"/>; edges get their pixel coverage.</summary>
    public void Fill(Shape s, Paint paint, float opacity = 1f) => Cover(s, 0.5f, paint, opacity, 0);

    /// <summary>Paints a band of <paramref name="width"/> pixels along the edge of <paramref name="s"/>.</summary>
    public void Stroke(Shape s, float width, Paint paint, float opacity = 1f) => Fill(s.Shell(width), paint, opacity);

    /// <summary>Soft light around the shape, fading to nothing over <paramref name="radius"/> pixels; the inside is covered too.</summary>
    public void Glow(Shape s, float radius, Color c) => Cover(s, radius, c, 1f, 1);

    /// <summary>A blurred copy of the shape, shifted: a drop shadow when painted before the shape.</summary>
    public void Shadow(Shape s, float dx, float dy, float blur, Color c) => Cover(s.Move(dx, dy), blur, c, 1f, 2);

    /// <summary>
    /// Paints inside <paramref name="s"/> where the shape moved by (dx, dy) does not reach, softened by
    /// <paramref name="blur"/>: a rim of shade or light on the side facing away from the shift.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rim(Shape s, float dx, float dy, float blur, Color c)
    {
        Shape moved = s.Move(dx, dy);
        var box = Clip(s.Bounds, 1f);
        float[] cov = Step(box, 1, out bool known);
        int k = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++, k++)
            {
                if (!known)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float inside = Math.Clamp(0.5f - s.Distance(px, py), 0f, 1f);
                    cov[k] = inside <= 0f ? 0f : inside * SmoothStep(-blur, blur, moved.Distance(px, py));
                }

                Blend(x, y, c, cov[k]);
            }
        }
    }

    /// <summary>The drop shadow and outline of <see cref="Solid"/> alone, in one pass, for objects painted in parts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Backing(Shape s, Color outline, float outlineWidth)
    {
        var box = Clip(s.Bounds, 9f);
        float[] v = Step(box, 2, out bool known);
        int k = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            float py = y + 0.5f;
            for (int x = box.X0; x < box.X1; x++, k += 2)
            {
                if (!known)
                {
                    float px = x + 0.5f;
                    float d = s.Distance(px, py);
                    v[k] = d >= 8f ? 0f : 1f - SmoothStep(-4f, 4f, s.Distance(px, py - 3f));
                    v[k + 1] = Math.Clamp(outlineWidth + 0.5f - d, 0f, 1f);
                }

                Blend(x, y, Ink.Shade, v[k]);
                Blend(x, y, outline, v[k + 1]);
            }
        }
    }

    /// <summary>
    /// A lit solid in one pass: optional drop shadow and outline, a three-tone vertical gradient from
    /// <paramref name="top"/> to <paramref name="bottom"/>, a shaded lower rim and a lit upper rim.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Solid(Shape s, Color light, Color mid, Color dark, float top, float bottom, Color outline, float outlineWidth, bool shadow)
    {
        float margin = shadow ? 9f : outlineWidth + 1f;
        var box = Clip(s.Bounds, margin);
        float[] v = Step(box, 5, out bool known);
        float middle = (top + bottom) * 0.5f;
        float invTop = 1f / MathF.Max(middle - top, 1f), invBottom = 1f / MathF.Max(bottom - middle, 1f);
        int k = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            float py = y + 0.5f;
            // Three-tone gradient: light fades into mid over the top half, dark grows over the bottom half.
            Color col;
            if (py < middle)
            {
                float t = Math.Clamp((middle - py) * invTop, 0f, 1f) * 0.9f;
                col = new Color(mid.r + (light.r - mid.r) * t, mid.g + (light.g - mid.g) * t, mid.b + (light.b - mid.b) * t, 1f);
            }
            else
            {
                float t = Math.Clamp((py - middle) * invBottom, 0f, 1f) * 0.8f;
                col = new Color(mid.r + (dark.r - mid.r) * t, mid.g + (dark.g - mid.g) * t, mid.b + (dark.b - mid.b) * t, 1f);
            }

            for (int x = box.X0; x < box.X1; x++, k += 5)
            {
                if (!known)
                {
                    // Shadow, outline and body coverage, then how much lower-rim shade and upper-rim light.
                    float px = x + 0.5f;
                    float d = s.Distance(px, py);
                    v[k] = shadow && d < 8f ? 1f - SmoothStep(-4f, 4f, s.Distance(px, py - 3f)) : 0f;
                    v[k + 1] = outlineWidth > 0f ? Math.Clamp(outlineWidth + 0.5f - d, 0f, 1f) : 0f;
                    v[k + 2] = Math.Clamp(0.5f - d, 0f, 1f);
                    bool rim = v[k + 2] > 0f && d > -6f;
                    v[k + 3] = rim ? SmoothStep(-2f, 2f, s.Distance(px, py + 4f)) * 0.55f : 0f;
                    v[k + 4] = rim ? SmoothStep(-1.5f, 1.5f, s.Distance(px - 1.5f, py - 3f)) * 0.45f : 0f;
                }

                Blend(x, y, Ink.Shade, v[k]);
                Blend(x, y, outline, v[k + 1]);
                if (v[k + 2] <= 0f)
                {
                    continue;
                }

                float shade = v[k + 3], lit = v[k + 4];
                Color c = new(col.r + (dark.r - col.r) * shade, col.g + (dark.g - col.g) * shade, col.b + (dark.b - col.b) * shade, 1f);
                c = new Color(c.r + (1f - c.r) * lit, c.g + (1f - c.g) * lit, c.b + (1f - c.b) * lit, 1f);
                Blend(x, y, c, v[k + 2]);
            }
        }
    }

    /// <summary>Sets every pixel from a function of its centre, ignoring what was there (for full-frame pictures).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Shade(Func<float, float, Color> colourAt)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color c = colourAt(x + 0.5f, y + 0.5f);
                int i = (y * Width + x) * 4;
                _px[i] = c.r * c.a;
                _px[i + 1] = c.g * c.a;
                _px[i + 2] = c.b * c.a;
                _px[i + 3] = c.a;
            }
        }
    }

    /// <summary>Source-over one colour onto a pixel with an extra coverage factor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Color c, float coverage)
    {
        float a = c.a * coverage;
        if (a <= 0f || (uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        int i = (y * Width + x) * 4;
        float keep = 1f - a;
        _px[i] = c.r * a + _px[i] * keep;
        _px[i + 1] = c.g * a + _px[i + 1] * keep;
        _px[i + 2] = c.b * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>
    /// Straight-alpha bytes. Fully clear pixels take the colour of their visible neighbours so that filtered
    /// sampling at the edges does not darken them. The canvas is finished: it cannot be painted on afterwards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ImageData ToImage()
    {
        ObjectDisposedException.ThrowIf(_px.Length == 0, this);
        var img = new ImageData(Width, Height);
        byte[] o = img.Pixels;
        for (int i = 0; i < _length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 0.5f / 255f)
            {
                continue;
            }

            float inv = 1f / a;
            o[i] = ToByte(_px[i] * inv);
            o[i + 1] = ToByte(_px[i + 1] * inv);
            o[i + 2] = ToByte(_px[i + 2] * inv);
            o[i + 3] = ToByte(a);
        }

        ArrayPool<float>.Shared.Return(_px);
        _px = [];
        EdgeBleed.Apply(img);
        return img;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Cover(Shape s, float soft, Paint paint, float opacity, int mode)
    {
        var box = Clip(s.Bounds, soft + 1f);
        float[] covs = Step(box, 1, out bool known);
        int k = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++, k++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                if (!known)
                {
                    float d = s.Distance(px, py);
                    if (mode == 0)
                    {
                        covs[k] = Math.Clamp(soft - d, 0f, 1f);
                    }
                    else if (mode == 1)
                    {
                        float t = 1f - Math.Clamp(d / soft, 0f, 1f);
                        covs[k] = t * t;
                    }
                    else
                    {
                        covs[k] = 1f - SmoothStep(-soft, soft, d);
                    }
                }

                if (covs[k] > 0f)
                {
                    Blend(x, y, paint.At(px, py), covs[k] * opacity);
                }
            }
        }
    }

    // The cached values of the next drawing step, or a fresh buffer to fill.
    private float[] Step((int X0, int Y0, int X1, int Y1) box, int perPixel, out bool known)
    {
        int length = Math.Max(0, box.X1 - box.X0) * Math.Max(0, box.Y1 - box.Y0) * perPixel;
        if (_cache is null)
        {
            known = false;
            return new float[length];
        }

        return _cache.Get(_step++, box, length, out known);
    }

    private (int X0, int Y0, int X1, int Y1) Clip((float X0, float Y0, float X1, float Y1) b, float margin) =>
        (Math.Max(0, (int)MathF.Floor(b.X0 - margin)), Math.Max(0, (int)MathF.Floor(b.Y0 - margin)),
         Math.Min(Width, (int)MathF.Ceiling(b.X1 + margin)), Math.Min(Height, (int)MathF.Ceiling(b.Y1 + margin)));

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
