namespace Skyhaul.Engine.Diagnostics;

/// <summary>
/// Writes plain-text lines ("time LEVEL message") to a writer, for the console or a log file. A writer that fails
/// (a full disk, a file gone) must never stop the game: from then on its lines are dropped, and the failure is told
/// once to <c>failureReport</c> (standard error for a log file).
/// </summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly bool _withTime;
    private readonly TextWriter? _failureReport;
    private readonly string _name;
    private bool _failed;

    public TextLogSink(TextWriter writer, bool ownsWriter = false, bool withTime = true, TextWriter? failureReport = null, string name = "the log")
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
        _withTime = withTime;
        _failureReport = failureReport;
        _name = name;
    }

    /// <summary>True once a write has failed; later lines are dropped.</summary>
    public bool Failed => _failed;

    /// <summary>Appends to a log file, creating its folder; a failure to write is told once on standard error.</summary>
    public static TextLogSink ToFile(string path, TextWriter? failureReport = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new TextLogSink(new StreamWriter(stream) { AutoFlush = true }, ownsWriter: true, failureReport: failureReport ?? Console.Error, name: $"the log file {path}");
    }

    public void Write(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Error => "ERROR",
            LogLevel.Warning => "WARN ",
            _ => "INFO ",
        };
        string line = _withTime
            ? $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag} {message}"
            : $"{tag} {message}";
        lock (_writer)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _failed = true;
                Report(e);
            }
        }
    }

    private void Report(Exception e)
    {
        try
        {
            _failureReport?.WriteLine($"WARN  Could not write to {_name} ({e.Message}); its lines are dropped from now on.");
        }
        catch (Exception reportError) when (reportError is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    public void Dispose()
    {
        if (_ownsWriter)
        {
            lock (_writer)
            {
                try
                {
                    _writer.Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Its last buffered lines had nowhere to go; the failure was told when it first happened.
                    if (!_failed)
                    {
                        _failed = true;
                        Report(e);
                    }
                }
            }
        }
    }
}
