using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Skyhaul.Backend.Analytics;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// One event in the intake journal, framed as its payload's length, a CRC-32 of the payload, then the payload: a kind,
/// the received time in ticks and the event's texts in UTF-8. A record cut short by a crash, or damaged on disk, fails
/// its length or its checksum and is recognised as the end of what was written.
/// </summary>
internal static class JournalRecord
{
    public const int HeaderBytes = 8;

    // An event's query fits the request line (8 KiB) and an attribution event the body limit (64 KiB); a length far
    // beyond that is damage, not a record.
    public const int MaxPayloadBytes = 1024 * 1024;

    private const byte AnalyticsKind = 1;
    private const byte AttributionKind = 2;
    private const int TimeAt = HeaderBytes + 1;
    private const int TextsAt = TimeAt + sizeof(long);

    /// <summary>An analytics event's record, still to be <see cref="Seal"/>ed with its time.</summary>
    public static byte[] Analytics(string rawQuery)
    {
        var record = Start(AnalyticsKind, Encoding.UTF8.GetByteCount(rawQuery));
        Encoding.UTF8.GetBytes(rawQuery, record.AsSpan(TextsAt));
        return record;
    }

    /// <summary>An attribution event's record, still to be <see cref="Seal"/>ed with its time.</summary>
    public static byte[] Attribution(string name, string deviceId)
    {
        var nameBytes = Encoding.UTF8.GetByteCount(name);
        var record = Start(AttributionKind, sizeof(int) + nameBytes + Encoding.UTF8.GetByteCount(deviceId));
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(TextsAt), nameBytes);
        Encoding.UTF8.GetBytes(name, record.AsSpan(TextsAt + sizeof(int)));
        Encoding.UTF8.GetBytes(deviceId, record.AsSpan(TextsAt + sizeof(int) + nameBytes));
        return record;
    }

    /// <summary>Writes the received time and the checksum; the record is then ready to append.</summary>
    public static void Seal(byte[] record, DateTimeOffset receivedAt)
    {
        BinaryPrimitives.WriteInt64LittleEndian(record.AsSpan(TimeAt), receivedAt.UtcTicks);
        BinaryPrimitives.WriteUInt32LittleEndian(record.AsSpan(sizeof(int)), Crc32.HashToUInt32(record.AsSpan(HeaderBytes)));
    }

    /// <summary>The payload's length from a header; -1 when it cannot be a record's.</summary>
    public static int PayloadLength(ReadOnlySpan<byte> header)
    {
        var length = BinaryPrimitives.ReadInt32LittleEndian(header);
        return length is >= TextsAt - HeaderBytes and <= MaxPayloadBytes ? length : -1;
    }

    /// <summary>
    /// The event a whole record (header and payload) holds: an analytics or an attribution event, or false when the
    /// record is damaged.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> record, out NewAnalyticsEvent? analytics, out NewAttributionEvent? attribution)
    {
        analytics = null;
        attribution = null;
        var payload = record[HeaderBytes..];
        if (Crc32.HashToUInt32(payload) != BinaryPrimitives.ReadUInt32LittleEndian(record[sizeof(int)..]))
        {
            return false;
        }

        var ticks = BinaryPrimitives.ReadInt64LittleEndian(record[TimeAt..]);
        if (ticks < DateTimeOffset.MinValue.UtcTicks || ticks > DateTimeOffset.MaxValue.UtcTicks)
        {
            return false;
        }

        var receivedAt = new DateTimeOffset(ticks, TimeSpan.Zero);
        var texts = record[TextsAt..];
        switch (payload[0])
        {
            case AnalyticsKind:
                // The query was checked when it came in; only its decoded values are made again.
                var rawQuery = Encoding.UTF8.GetString(texts);
                if (AnalyticsQuery.TryParse(rawQuery, out _) is not { } query)
                {
                    return false;
                }

                analytics = new NewAnalyticsEvent(receivedAt, rawQuery, query.Values);
                return true;
            case AttributionKind when texts.Length >= sizeof(int):
                var nameBytes = BinaryPrimitives.ReadInt32LittleEndian(texts);
                if (nameBytes < 0 || nameBytes > texts.Length - sizeof(int))
                {
                    return false;
                }

                attribution = new NewAttributionEvent(
                    receivedAt,
                    Encoding.UTF8.GetString(texts.Slice(sizeof(int), nameBytes)),
                    Encoding.UTF8.GetString(texts[(sizeof(int) + nameBytes)..]));
                return true;
            default:
                return false;
        }
    }

    private static byte[] Start(byte kind, int textBytes)
    {
        var payload = 1 + sizeof(long) + textBytes;
        var record = GC.AllocateUninitializedArray<byte>(HeaderBytes + payload);
        BinaryPrimitives.WriteInt32LittleEndian(record, payload);
        record[HeaderBytes] = kind;
        return record;
    }
}
