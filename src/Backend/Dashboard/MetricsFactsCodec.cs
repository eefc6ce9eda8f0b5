using System.Buffers.Binary;

namespace Skyhaul.Backend.Dashboard;

/// <summary>
/// A day's facts as bytes, little-endian: the counts of active and installed players, the sessions, their seconds
/// and median, then the players' sorted hashes, 8 bytes each (some 80 kB for a day of ten thousand players).
/// </summary>
internal static class MetricsFactsCodec
{
    private const int Header = (3 * sizeof(int)) + (2 * sizeof(double));

    public static byte[] Encode(MetricsDayFacts facts)
    {
        var bytes = new byte[Header + ((facts.Active.Length + facts.Installed.Length) * sizeof(long))];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, facts.Active.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], facts.Installed.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], facts.Sessions);
        BinaryPrimitives.WriteDoubleLittleEndian(span[12..], facts.SessionSeconds);
        BinaryPrimitives.WriteDoubleLittleEndian(span[20..], facts.MedianSessionSeconds);
        var at = Header;
        foreach (var player in facts.Active.Concat(facts.Installed))
        {
            BinaryPrimitives.WriteInt64LittleEndian(span[at..], player);
            at += sizeof(long);
        }

        return bytes;
    }

    /// <summary>The facts, or null when the bytes do not hold them (a row written by hand, or cut short).</summary>
    public static MetricsDayFacts? Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < Header)
        {
            return null;
        }

        var (active, installed) = (BinaryPrimitives.ReadInt32LittleEndian(span), BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        if (active < 0 || installed < 0 || span.Length != Header + ((long)active + installed) * sizeof(long))
        {
            return null;
        }

        return new MetricsDayFacts(
            Players(span[Header..], active),
            Players(span[(Header + (active * sizeof(long)))..], installed),
            BinaryPrimitives.ReadInt32LittleEndian(span[8..]),
            BinaryPrimitives.ReadDoubleLittleEndian(span[12..]),
            BinaryPrimitives.ReadDoubleLittleEndian(span[20..]));
    }

    private static long[] Players(ReadOnlySpan<byte> span, int count)
    {
        var players = new long[count];
        for (var i = 0; i < count; i++)
        {
            players[i] = BinaryPrimitives.ReadInt64LittleEndian(span[(i * sizeof(long))..]);
        }

        return players;
    }
}
