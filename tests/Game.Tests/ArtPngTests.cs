/*
 * Encodes a small random image with PngEncoder and reads the result back with an independent
 * parser. The test walks the chunks and checks each CRC with its own Crc32, inflates the IDAT
 * data, and undoes the row filter until the original pixels reappear.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Skyhaul.Engine.Rendering;
using Xunit;

namespace Skyhaul.Game.Tests;

public class ArtPngTests
{
    [Fact]
    public void EncodedPngHasValidChunksAndDecodesToTheSamePixels()
    {
        // Width and height differ, so swapped header fields or a wrong row length would show.
        var img = new ImageData(5, 3);
        new Random(9).NextBytes(img.Pixels);
        byte[] png = PngEncoder.Encode(img);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] data = png.AsSpan(at + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the type and the data but not the length field, hence length + 4
            // bytes from at + 4.
            Assert.Equal(Crc32(png.AsSpan(at + 4, length + 4)), crc);
            chunks.Add((type, data));
            // Length, type and CRC take 4 bytes each around the data, 12 in all.
            at += 12 + length;
        }

        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        Assert.Equal(5, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4)));

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        Assert.Equal(3 * (1 + 5 * 4), rows.Length);
        var decoded = new byte[img.Pixels.Length];
        for (int y = 0; y < 3; y++)
        {
            // Filter type 2 (Up) stores each byte as its difference from the byte above, modulo
            // 256; the first row counts zero as above. A stored 250 under a 10 decodes to 260 -
            // 256 = 4.
            Assert.Equal(2, rows[y * 21]);
            for (int i = 0; i < 20; i++)
            {
                byte above = y > 0 ? decoded[(y - 1) * 20 + i] : (byte)0;
                decoded[y * 20 + i] = (byte)(rows[y * 21 + 1 + i] + above);
            }
        }

        Assert.Equal(img.Pixels, decoded);
    }

    // Bit by bit, unlike the encoder's table, so a wrong table would show.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
