using System.Buffers.Binary;

namespace Skyhaul.Engine.Recording;

/// <summary>
/// The file's framing. A recording starts with <see cref="Magic"/> and is a run of blocks, each written with one
/// write so that a killed process leaves at most one block cut short at the end. A block: "SB", its kind (H the
/// header, F frames, E the end), its payload's length and first frame (32-bit little-endian), a CRC of those 11
/// bytes, a CRC of the payload, the payload. A changed byte fails one of the two CRCs.
/// </summary>
internal static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "SKYREC1\n"u8;

    public const int BlockHeaderBytes = 19;

    public const byte HeaderKind = (byte)'H';
    public const byte FramesKind = (byte)'F';
    public const byte EndKind = (byte)'E';

    /// <summary>Fills the <see cref="BlockHeaderBytes"/> reserved at <paramref name="at"/> for the payload that follows them.</summary>
    public static void SealBlock(RecordBuffer buffer, int at, byte kind, int firstFrame)
    {
        byte[] b = buffer.Array;
        int payloadStart = at + BlockHeaderBytes;
        int payloadLength = buffer.Length - payloadStart;
        b[at] = (byte)'S';
        b[at + 1] = (byte)'B';
        b[at + 2] = kind;
        buffer.Int32At(at + 3, payloadLength);
        buffer.Int32At(at + 7, firstFrame);
        buffer.UInt32At(at + 11, Crc32.Of(b.AsSpan(at, 11)));
        buffer.UInt32At(at + 15, Crc32.Of(b.AsSpan(payloadStart, payloadLength)));
    }

    /// <summary>One block as found in a file.</summary>
    public readonly record struct Block(byte Kind, int FirstFrame, int Offset, int PayloadStart, int PayloadLength);

    /// <summary>How reading the blocks ended.</summary>
    public enum Ending
    {
        /// <summary>The file ends after a whole block.</summary>
        Clean,

        /// <summary>The last block was cut short, as by a process that was killed while writing it.</summary>
        CutShort,

        /// <summary>A block fails its checks: the file was changed or damaged there.</summary>
        Damaged,
    }

    /// <summary>Reads the whole blocks of <paramref name="bytes"/>, stopping at the first that is cut short or damaged.</summary>
    public static (List<Block> blocks, Ending ending, int stopOffset) ReadBlocks(byte[] bytes)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new RecordingDamagedException("it is not a Skyhaul recording (its first bytes are not a recording's)");
        }

        var blocks = new List<Block>();
        int at = Magic.Length;
        while (at < bytes.Length)
        {
            int left = bytes.Length - at;
            if (left < BlockHeaderBytes)
            {
                return (blocks, Ending.CutShort, at);
            }

            ReadOnlySpan<byte> head = bytes.AsSpan(at, BlockHeaderBytes);
            if (head[0] != 'S' || head[1] != 'B' || Crc32.Of(head[..11]) != BinaryPrimitives.ReadUInt32LittleEndian(head[11..]))
            {
                return (blocks, Ending.Damaged, at);
            }

            int length = BinaryPrimitives.ReadInt32LittleEndian(head[3..]);
            int first = BinaryPrimitives.ReadInt32LittleEndian(head[7..]);
            if (length < 0)
            {
                return (blocks, Ending.Damaged, at);
            }

            if (length > left - BlockHeaderBytes)
            {
                return (blocks, Ending.CutShort, at);
            }

            int payload = at + BlockHeaderBytes;
            if (Crc32.Of(bytes.AsSpan(payload, length)) != BinaryPrimitives.ReadUInt32LittleEndian(head[15..]))
            {
                return (blocks, Ending.Damaged, at);
            }

            blocks.Add(new Block(head[2], first, at, payload, length));
            at = payload + length;
        }

        return (blocks, Ending.Clean, at);
    }
}
