/*
 * Decodes one stretch of a byte array, up to but not including its end, moving Position past each
 * value read. Calls must mirror the order of the writes, since the encoded numbers carry no mark
 * of their type. The variable-length numbers are all built on VarUInt, which takes its bytes
 * through the bounds check in Byte.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skyhaul.Engine.Recording;

/// <summary>Reads what <see cref="RecordBuffer"/> wrote; anything that runs past the end or makes no sense is a <see cref="RecordingDamagedException"/>.</summary>
internal sealed class RecordReader
{
    private readonly byte[] _bytes;
    private readonly int _end;

    public RecordReader(byte[] bytes, int start, int end)
    {
        _bytes = bytes;
        Position = start;
        _end = end;
    }

    public int Position { get; private set; }

    public bool AtEnd => Position >= _end;

    public byte Byte()
    {
        if (Position >= _end)
        {
            throw Damaged("a record runs past the end of its block");
        }

        return _bytes[Position++];
    }

    public RecordTag PeekTag() => (RecordTag)_bytes[Position];

    /// <summary>
    /// Takes seven bits per byte, lowest group first, until a byte has its high bit clear: 0xAC
    /// 0x02 gives 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }

        throw Damaged("a number is too long");
    }

    public long VarInt()
    {
        ulong u = VarUInt();
        // Undoes the zigzag: 4 gives 2, and 3 gives 1 ^ -1 = -2.
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    public int Int(int min, int max, string what)
    {
        long v = VarInt();
        return v < min || v > max ? throw Damaged($"{what} is {v}, outside {min}..{max}") : (int)v;
    }

    /// <summary>
    /// Capped before the cast, so a huge value cannot turn negative and pass the check against the
    /// bytes left.
    /// </summary>
    public int Count(string what) => (int)Math.Min(VarUInt(), int.MaxValue) is var n && n <= _end - Position ? n : throw Damaged($"{what} is larger than its block");

    public uint UInt32()
    {
        if (_end - Position < 4)
        {
            throw Damaged("a record runs past the end of its block");
        }

        uint v = BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(Position));
        Position += 4;
        return v;
    }

    public string Text()
    {
        int n = Count("a text's length");
        try
        {
            // This strict decoder throws on malformed bytes rather than substituting replacement
            // characters.
            string s = new UTF8Encoding(false, true).GetString(_bytes, Position, n);
            Position += n;
            return s;
        }
        catch (DecoderFallbackException)
        {
            throw Damaged("a text is not valid UTF-8");
        }
    }

    private static RecordingDamagedException Damaged(string why) => new(why);
}
