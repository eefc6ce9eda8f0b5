using System.Buffers.Binary;
using System.IO.Hashing;
using Raylib_cs;
using Skyhaul.Engine.Rendering;
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

// The engine's PNG writer is read back by raylib's PNG reader, a decoder of its own, so a fault in the writer's
// filters or compression shows as pixels that differ or a file that does not load. That reader skips the chunks'
// checksums, which a stricter one refuses: those are checked against a CRC-32 of another library.
public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    [InlineData(64, 17)]
    public void What_the_encoder_writes_a_png_reader_loads_as_the_same_pixels(int width, int height)
    {
        var image = new ImageData(width, height);
        new Random(width * 31 + height).NextBytes(image.Pixels);

        byte[] png = PngEncoder.Encode(image);
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            Assert.Equal(Crc32.HashToUInt32(png.AsSpan(at + 4, 4 + length)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            at += 12 + length;
        }

        Image loaded = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((width, height), (loaded.Width, loaded.Height));
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int at = (y * width + x) * 4;
                    Raylib_cs.Color c = Raylib_cs.Raylib.GetImageColor(loaded, x, y);
                    Assert.Equal(image.Pixels.AsSpan(at, 4).ToArray(), new[] { c.R, c.G, c.B, c.A });
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(loaded);
        }
    }
}
