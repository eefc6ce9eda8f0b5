using Microsoft.Win32.SafeHandles;

namespace Skyhaul.Backend.Storage;

/// <summary>
/// The append-only files in the data folder that hold each event taken in until the store has it. A record is in
/// the operating system's page cache once its write returns, which a killed service does not lose. The records go
/// into segments named by the journal position they start at; a segment wholly applied to the store is deleted. Each
/// running service holds a journal of its own (a folder named by its id, locked while in use), so several services
/// may share one data folder, and a journal whose service died is taken over, with what it holds, by the next start.
/// Not safe for concurrent appends: the one writer keeps them in one order.
/// </summary>
internal sealed class IntakeJournal : IDisposable
{
    public const string FolderName = "journal";

    // Making a segment holds the writer up for tens of milliseconds now and then on a busy file system, and every
    // waiting request with it: large enough that this happens every few seconds at full load, small enough that a
    // wholly applied one soon goes away.
    public const long SegmentBytes = 256L * 1024 * 1024;

    private const string OwnerFileName = "owner.lock";
    private const string SegmentExtension = ".journal";

    private readonly string _folder;
    private readonly FileStream _owner;
    private readonly ILogger _logger;
    private readonly long _segmentBytes;
    private readonly Lock _segments = new();
    // The starts of the segments written to their end, oldest first, and of the one being written.
    private readonly List<long> _full = [];
    private long _currentStart;
    private SafeFileHandle? _current;
    private long _end;

    private IntakeJournal(string folder, FileStream owner, ILogger logger, long segmentBytes)
    {
        _folder = folder;
        _owner = owner;
        _logger = logger;
        _segmentBytes = segmentBytes;
        Id = Path.GetFileName(folder);
    }

    /// <summary>Names this journal's applied position in the store.</summary>
    public string Id { get; }

    /// <summary>The position after the last record appended.</summary>
    public long End => Volatile.Read(ref _end);

    /// <summary>
    /// Takes every journal of the data folder that no running service holds: left by a service that stopped or died,
    /// with what it may still hold. Appends start after <see cref="StartAppending"/>.
    /// </summary>
    public static IReadOnlyList<IntakeJournal> OpenIdle(string dataDirectory, ILogger logger, long segmentBytes = SegmentBytes)
    {
        var root = Directory.CreateDirectory(Path.Combine(dataDirectory, FolderName)).FullName;
        var idle = new List<IntakeJournal>();
        foreach (var folder in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
        {
            if (TryOwn(folder) is { } owner)
            {
                idle.Add(new IntakeJournal(folder, owner, logger, segmentBytes));
            }
        }

        return idle;
    }

    /// <summary>Makes a new journal in the data folder.</summary>
    public static IntakeJournal Create(string dataDirectory, ILogger logger, long segmentBytes = SegmentBytes)
    {
        var created = Directory.CreateDirectory(Path.Combine(dataDirectory, FolderName, Guid.NewGuid().ToString("N"))).FullName;
        return new IntakeJournal(created, TryOwn(created) ?? throw new IOException($"The intake journal {created} could not be locked"), logger, segmentBytes);
    }

    /// <summary>
    /// Every record after <paramref name="position"/> in order, with the position after it. A damaged record (a write
    /// cut short by a crash) ends what its segment holds, with one warning.
    /// </summary>
    public IEnumerable<(long End, NewAnalyticsEvent? Analytics, NewAttributionEvent? Attribution)> ReadFrom(long position)
    {
        foreach (var (start, path) in Segments())
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            var length = file.Length;
            var offset = Math.Max(position - start, 0);
            if (offset >= length)
            {
                continue;
            }

            file.Position = offset;
            var header = new byte[JournalRecord.HeaderBytes];
            while (offset < length)
            {
                var payload = length - offset >= header.Length && Fill(file, header) ? JournalRecord.PayloadLength(header) : -1;
                var record = payload >= 0 && offset + header.Length + payload <= length ? new byte[header.Length + payload] : null;
                NewAnalyticsEvent? analytics = null;
                NewAttributionEvent? attribution = null;
                if (record is not null)
                {
                    header.CopyTo(record, 0);
                }

                if (record is null || !Fill(file, record.AsSpan(header.Length)) || !JournalRecord.TryRead(record, out analytics, out attribution))
                {
                    _logger.LogWarning(
                        "The intake journal {Path} holds a damaged record at byte {Offset}, left by a write cut short; the {Bytes} bytes from there on were skipped",
                        path, offset, length - offset);
                    break;
                }

                offset += record.Length;
                yield return (start + offset, analytics, attribution);
            }
        }
    }

    /// <summary>
    /// Starts a new segment at <paramref name="position"/> (the end of what the store holds) and deletes the older
    /// ones: everything in them is applied.
    /// </summary>
    public void StartAppending(long position)
    {
        foreach (var (_, path) in Segments())
        {
            File.Delete(path);
        }

        _current = File.OpenHandle(SegmentPath(position), FileMode.Create, FileAccess.Write);
        _currentStart = position;
        Volatile.Write(ref _end, position);
    }

    /// <summary>
    /// Appends sealed records with one write; the position after them once it has returned. Throws when they cannot
    /// be written.
    /// </summary>
    public long Append(IReadOnlyList<ReadOnlyMemory<byte>> records)
    {
        if (_end - _currentStart >= _segmentBytes)
        {
            NextSegment();
        }

        var bytes = 0L;
        foreach (var record in records)
        {
            bytes += record.Length;
        }

        // A write that fails part-way leaves the end where it was, so the next records go over what it left.
        RandomAccess.Write(_current!, records, _end - _currentStart);
        Volatile.Write(ref _end, _end + bytes);
        return _end;
    }

    /// <summary>Whether a segment ends at or before <paramref name="applied"/>, so <see cref="Release"/> would delete it.</summary>
    public bool Releases(long applied)
    {
        lock (_segments)
        {
            return _full.Count > 0 && OldestEnd() <= applied;
        }
    }

    /// <summary>Deletes the segments that end at or before <paramref name="applied"/>.</summary>
    public void Release(long applied)
    {
        lock (_segments)
        {
            while (_full.Count > 0 && OldestEnd() <= applied)
            {
                File.Delete(SegmentPath(_full[0]));
                _full.RemoveAt(0);
            }
        }
    }

    public void Dispose() => Dispose(deleteSegments: false);

    /// <summary>Closes the journal, first deleting its segments when the store holds all of them.</summary>
    public void Dispose(bool deleteSegments)
    {
        _current?.Dispose();
        if (deleteSegments)
        {
            foreach (var (_, path) in Segments())
            {
                File.Delete(path);
            }
        }

        _owner.Dispose();
    }

    private static FileStream? TryOwn(string folder)
    {
        try
        {
            return new FileStream(Path.Combine(folder, OwnerFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            // Held by a running service.
            return null;
        }
    }

    private static bool Fill(FileStream file, Span<byte> into)
    {
        try
        {
            file.ReadExactly(into);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    private void NextSegment()
    {
        var next = File.OpenHandle(SegmentPath(_end), FileMode.Create, FileAccess.Write);
        lock (_segments)
        {
            _full.Add(_currentStart);
            _currentStart = _end;
        }

        // Closing a file that much was just written to can wait on the file system too; the writer need not.
        var full = _current!;
        _ = Task.Run(full.Dispose);
        _current = next;
    }

    // Under _segments, with a full segment: where the oldest one ends.
    private long OldestEnd() => _full.Count > 1 ? _full[1] : _currentStart;

    private IEnumerable<(long Start, string Path)> Segments() =>
        Directory.GetFiles(_folder, "*" + SegmentExtension)
            .Select(path => (Start: long.TryParse(Path.GetFileNameWithoutExtension(path), out var start) ? start : -1, Path: path))
            .Where(segment => segment.Start >= 0)
            .OrderBy(segment => segment.Start);

    private string SegmentPath(long start) => Path.Combine(_folder, $"{start:D19}{SegmentExtension}");
}
