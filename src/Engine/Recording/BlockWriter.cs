using Microsoft.Win32.SafeHandles;

namespace Skyhaul.Engine.Recording;

/// <summary>
/// A recording's file and the thread that writes its blocks, so that a slow disk never holds a frame up: the main
/// thread hands a sealed block over and gets an empty buffer back; while the writer still has the last block, the
/// main thread keeps adding to its own. Each block goes to the system in one write, which keeps it if the process is
/// killed. Handing over makes no garbage.
/// </summary>
internal sealed class BlockWriter(SafeFileHandle file, long maxBytes)
{
    private readonly object _gate = new();
    private RecordBuffer _handed = new(64 * 1024);
    private Thread? _thread;
    private bool _handedFull;
    private bool _stopping;
    private string? _failure;
    private long _written;

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Recording writer" };
        _thread.Start();
    }

    /// <summary>Why the recording must stop before <paramref name="more"/> bytes more (a failed write, the bound); null when it need not.</summary>
    public string? Problem(int more)
    {
        lock (_gate)
        {
            return _failure ?? (_written + more > maxBytes
                ? $"it reached its bound of {maxBytes / (1024 * 1024)} MB; the rest of this session is not recorded"
                : null);
        }
    }

    /// <summary>Hands <paramref name="block"/> (sealed) to the writer and gives an empty one back; false while the writer still has the last one.</summary>
    public bool TryHandOff(ref RecordBuffer block)
    {
        lock (_gate)
        {
            if (_handedFull)
            {
                return false;
            }

            (block, _handed) = (_handed, block);
            _handedFull = true;
            Monitor.Pulse(_gate);
            return true;
        }
    }

    /// <summary>Waits up to <paramref name="limit"/> for the writer to have written what it was handed.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        DateTime deadline = DateTime.UtcNow + limit;
        lock (_gate)
        {
            while (_handedFull && DateTime.UtcNow < deadline)
            {
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(100));
            }

            return !_handedFull;
        }
    }

    /// <summary>Lets the writer finish what it has and end; false when it is stuck (a disk that does not answer).</summary>
    public bool Stop()
    {
        if (_thread is null)
        {
            return true;
        }

        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        if (!_thread.Join(TimeSpan.FromSeconds(2)))
        {
            return false;
        }

        _thread = null;
        return true;
    }

    /// <summary>Writes on the calling thread, before <see cref="Start"/> or after <see cref="Stop"/>; the failure, or null.</summary>
    public string? WriteNow(ReadOnlySpan<byte> data)
    {
        string? failure = Append(data);
        lock (_gate)
        {
            _failure ??= failure;
        }

        return failure;
    }

    /// <summary>Stops the writer and closes the file; a writer stuck on a disk that does not answer keeps it.</summary>
    public void Close()
    {
        if (Stop())
        {
            file.Dispose();
        }
    }

    private string? Append(ReadOnlySpan<byte> data)
    {
        try
        {
            RandomAccess.Write(file, data, _written);
            lock (_gate)
            {
                _written += data.Length;
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return $"it cannot be written ({e.Message})";
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_handedFull && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (!_handedFull)
                {
                    return;
                }
            }

            string? failure = Append(_handed.Span);
            lock (_gate)
            {
                _handed.Clear();
                _handedFull = false;
                _failure ??= failure;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
