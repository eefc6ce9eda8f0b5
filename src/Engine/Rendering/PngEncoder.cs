/*
 * Builds a PNG in memory as the signature followed by the IHDR, IDAT and IEND chunks, in that
 * order. Encode fills in the header and has Compress filter and deflate the pixel rows, while
 * WriteChunk frames each part with its length and checksum. Save writes the finished bytes to
 * disk. The picture must still hold its pixels, since reading them after their release throws.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Skyhaul.Engine.Recording;

namespace Skyhaul.Engine.Rendering;

/// <summary>Writes an <see cref="ImageData"/> as an 8-bit RGBA PNG, for previews and screenshots.</summary>
public static class PngEncoder
{
    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The PNG file bytes of <paramref name="image"/>.</summary>
    public static byte[] Encode(ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var file = new MemoryStream();
        file.Write(s_signature);

        // The last three bytes stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(image));
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/>, replacing any file there.</summary>
    public static void Save(ImageData image, string path) => File.WriteAllBytes(path, Encode(image));

    private static byte[] Compress(ImageData image)
    {
        int stride = image.Width * 4;
        byte[] px = image.Pixels;
        // One byte longer than the pixels, because each PNG row starts with its filter type.
        var row = new byte[stride + 1];
        using var packed = new MemoryStream();
        // The stream must be closed before packed is read, as disposal flushes the last compressed
        // data; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                // "Up" filter: rows of generated art repeat a lot, which deflate then finds cheaply.
                row[0] = 2;
                int o = y * stride;
                for (int i = 0; i < stride; i++)
                {
                    byte above = y > 0 ? px[o - stride + i] : (byte)0;
                    // The difference wraps modulo 256: 10 below 250 stores 16, and a decoder gets
                    // 250 + 16 = 266, which wraps to 10.
                    row[i + 1] = (byte)(px[o + i] - above);
                }

                z.Write(row);
            }
        }

        return packed.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = new byte[4];
        for (int i = 0; i < 4; i++)
        {
            typeBytes[i] = (byte)type[i];
        }

        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length.
        uint crc = Crc32.Update(0xFFFFFFFFu, typeBytes);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }
}
