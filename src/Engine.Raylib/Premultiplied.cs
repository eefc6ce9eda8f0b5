namespace Skyhaul.Engine.Raylib;

/// <summary>
/// A texture's pixels with their colour multiplied by their cover, as they are uploaded: the filtering of clear
/// texels next to opaque ones (and the driver's mip levels) then blends in no hidden colour and no dark fringe.
/// </summary>
public static class Premultiplied
{
    /// <summary>Fills <paramref name="premultiplied"/> from straight-alpha RGBA8 pixels of the same length.</summary>
    public static void Fill(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        if (straight.Length % 4 != 0 || premultiplied.Length != straight.Length)
        {
            throw new ArgumentException($"RGBA8 pixels need a multiple of 4 bytes and a target of the same length; got {straight.Length} and {premultiplied.Length}.");
        }

        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            premultiplied[i] = (byte)((straight[i] * a + 127) / 255);
            premultiplied[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            premultiplied[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            premultiplied[i + 3] = (byte)a;
        }
    }
}
