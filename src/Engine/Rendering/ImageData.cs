namespace Skyhaul.Engine.Rendering;

/// <summary>
/// An RGBA8 picture in memory, row 0 at the top. Our art is generated into these at start-up;
/// the desktop backend turns them into textures once a window exists.
/// </summary>
public sealed class ImageData
{
    public ImageData(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size must be positive, got {width}x{height}.");
        }

        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    private byte[]? _pixels;

    /// <summary>Straight (not premultiplied) RGBA bytes, row-major from the top row; gone once released.</summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException(
        $"The pixels of this {Width}x{Height} picture were released once a window had uploaded them.");

    /// <summary>
    /// Drops the pixels, for a picture that lives on in the driver alone: a large atlas would otherwise be kept twice
    /// for the whole run. Reading or uploading them afterwards throws.
    /// </summary>
    public void ReleasePixels() => _pixels = null;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    /// <summary>Draws <paramref name="c"/> over the pixel with source-over blending; out-of-range pixels are ignored.</summary>
    public void BlendPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || c.a <= 0f)
        {
            return;
        }

        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        float sa = Math.Clamp(c.a, 0f, 1f);
        float oa = sa + da * (1f - sa);
        if (oa <= 0f)
        {
            return;
        }

        for (int ch = 0; ch < 3; ch++)
        {
            float s = ch == 0 ? c.r : ch == 1 ? c.g : c.b;
            float d = Pixels[i + ch] / 255f;
            Pixels[i + ch] = ToByte((s * sa + d * da * (1f - sa)) / oa);
        }

        Pixels[i + 3] = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
