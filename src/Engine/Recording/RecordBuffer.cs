using System.Buffers.Binary;
using System.Text;

namespace Skyhaul.Engine.Recording;

/// <summary>A growable byte buffer with the compact encodings of a recording: varints, zigzag, length-prefixed UTF-8.</summary>
internal sealed class RecordBuffer
{
    private byte[] _bytes;

    public RecordBuffer(int capacity = 16 * 1024) => _bytes = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public byte[] Array => _bytes;

    public void Clear() => Length = 0;

    /// <summary>Keeps the first <paramref name="length"/> bytes.</summary>
    public void Truncate(int length) => Length = Math.Min(length, Length);

    public void Byte(byte b)
    {
        Ensure(1);
        _bytes[Length++] = b;
    }

    public void Tag(RecordTag tag) => Byte((byte)tag);

    public void VarUInt(ulong v)
    {
        Ensure(10);
        while (v >= 0x80)
        {
            _bytes[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }

        _bytes[Length++] = (byte)v;
    }

    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void UInt32(uint v)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(Length), v);
        Length += 4;
    }

    public void Int32At(int offset, int v) => BinaryPrimitives.WriteInt32LittleEndian(_bytes.AsSpan(offset), v);

    public void UInt32At(int offset, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(offset), v);

    public void Text(string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        Ensure(max + 5);
        int n = Encoding.UTF8.GetBytes(s, _bytes.AsSpan(Length + 5));
        // The length goes first: written into place once the text's byte count is known.
        int start = Length;
        VarUInt((ulong)n);
        int prefix = Length - start;
        System.Array.Copy(_bytes, start + 5, _bytes, Length, n);
        Length = start + prefix + n;
    }

    public void Bytes(ReadOnlySpan<byte> data)
    {
        Ensure(data.Length);
        data.CopyTo(_bytes.AsSpan(Length));
        Length += data.Length;
    }

    /// <summary>Reserves <paramref name="count"/> bytes to be filled in later; returns where they start.</summary>
    public int Reserve(int count)
    {
        Ensure(count);
        int at = Length;
        Length += count;
        return at;
    }

    private void Ensure(int more)
    {
        if (Length + more > _bytes.Length)
        {
            System.Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + more));
        }
    }
}
