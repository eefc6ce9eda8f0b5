using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Skyhaul.Engine.UI;
using Debug = Skyhaul.Engine.Diagnostics.Debug;

namespace Skyhaul.Engine.Storage;

/// <summary>
/// A persistent store of ints and strings. Changes are written atomically (temp file, flush to disk, rename) when
/// <see cref="Flush"/> runs: the engine calls it at the end of every frame that changed something, and on pause and
/// quit, so a crash loses at most one frame. An unreadable file is logged, moved aside (never deleted) and the store
/// starts empty; a readable file with values that do not fit their kind keeps its other keys, each key left out is
/// logged and the file is copied aside. Temporary files of saves that never finished are removed at open. A save that keeps failing is logged once and retried at growing intervals (1 s, doubling up to a
/// minute; pause and quit always try), and its recovery is logged.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private static readonly TimeSpan s_firstRetry = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_longestRetry = TimeSpan.FromMinutes(1);

    private readonly string? _path;
    private readonly Func<TimeSpan> _clock;
    private readonly ArrayBufferWriter<byte> _document = new();
    private Utf8JsonWriter? _writer;
    private int _failures;
    private TimeSpan _retryAt;

    /// <summary>
    /// Opens the store in <paramref name="folder"/>; null keeps it in memory only. <paramref name="clock"/> (a
    /// monotonic time, the process's by default) spaces the retries of a failing save.
    /// </summary>
    public KeyValueStore(string? folder, Func<TimeSpan>? clock = null)
    {
        _clock = clock ?? (static () => Stopwatch.GetElapsedTime(0));
        if (folder is null)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public bool IsDirty { get; private set; }

    public string? FilePath => _path;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (!_ints.TryGetValue(key, out int old) || old != value)
        {
            _ints[key] = value;
            IsDirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        if (!_strings.TryGetValue(key, out string? old) || old != value)
        {
            _strings[key] = value;
            IsDirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count > 0)
        {
            _ints.Clear();
            _strings.Clear();
            IsDirty = true;
        }
    }

    /// <summary>The store's contents as its file holds them once saved.</summary>
    public byte[] Snapshot()
    {
        WriteDocument();
        return _document.WrittenSpan.ToArray();
    }

    /// <summary>Saves that have failed in a row; 0 while saving works.</summary>
    public int FailedSaves => _failures;

    /// <summary>
    /// Writes pending changes to disk; does nothing when there are none, or while a failed save waits for its retry
    /// unless <paramref name="force"/> (pause, quit).
    /// </summary>
    public void Flush(bool force = false)
    {
        if (!IsDirty || (_failures > 0 && !force && _clock() < _retryAt))
        {
            return;
        }

        IsDirty = false;
        if (_path is null)
        {
            return;
        }

        WriteDocument();
        for (int attempt = 1; ; attempt++)
        {
            // A name of its own per write: another process's save can never trample this one's half-written file.
            string tmp = $"{_path}.{Guid.NewGuid():N}.tmp";
            try
            {
                // Renamed while still open: a store opening this folder meanwhile sees the file in use, not a leftover.
                using SafeFileHandle file = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete);
                RandomAccess.Write(file, _document.WrittenSpan, 0);
                RandomAccess.FlushToDisk(file);
                File.Move(tmp, _path, overwrite: true);
                break;
            }
            catch (IOException) when (attempt < 3)
            {
                // Once more under a new name: a store opening this folder in the instant between this file's creation
                // and its lock takes it for a leftover.
                TryDelete(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                IsDirty = true;
                TryDelete(tmp);
                _failures++;
                TimeSpan wait = _failures >= 7 ? s_longestRetry : s_firstRetry * (1 << (_failures - 1));
                _retryAt = _clock() + wait;
                if (_failures == 1)
                {
                    Debug.LogError($"Could not save the key-value store to {_path}: {e.Message}; retrying at growing intervals.");
                }

                return;
            }
        }

        if (_failures > 0)
        {
            Debug.Log($"Saved the key-value store to {_path} again after {_failures} failed attempts.");
            _failures = 0;
        }
    }

    // Into a buffer kept between saves: a game that saves every second (a time stamp) makes no garbage doing it.
    private void WriteDocument()
    {
        _document.ResetWrittenCount();
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_document, new JsonWriterOptions { Indented = true });
        }
        else
        {
            _writer.Reset(_document);
        }

        _writer.WriteStartObject();
        _writer.WriteNumber("version", 1);
        _writer.WriteStartObject("ints");
        foreach (KeyValuePair<string, int> p in _ints)
        {
            _writer.WriteNumber(p.Key, p.Value);
        }

        _writer.WriteEndObject();
        _writer.WriteStartObject("strings");
        foreach (KeyValuePair<string, string> p in _strings)
        {
            _writer.WriteString(p.Key, p.Value);
        }

        _writer.WriteEndObject();
        _writer.WriteEndObject();
        _writer.Flush();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save uses a new name, and the next start removes it.
        }
    }

    private void Load()
    {
        if (_path is null)
        {
            return;
        }

        RemoveLeftoverTemporaryFiles(_path);
        if (Directory.Exists(_path))
        {
            Debug.LogError($"The saved game {_path} is a folder, not a file: the game starts with defaults and cannot save until that folder is moved away.");
            return;
        }

        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            // A file saved by an editor that puts a byte-order mark first is still the player's save.
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(_path);
            if (bytes.Span.StartsWith(Encoding.UTF8.Preamble))
            {
                bytes = bytes[Encoding.UTF8.Preamble.Length..];
            }

            List<string> dropped = SavedDocument.Read(bytes, _ints, _strings);
            if (dropped.Count > 0)
            {
                KeepReadableKeys(_path, dropped);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            string aside = AsidePath(_path);
            try
            {
                File.Move(_path, aside);
                Debug.LogError($"The saved game in {_path} could not be read ({e.Message}); it was moved to {aside} and the game starts with defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"The saved game in {_path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); the game starts with defaults.");
            }
        }
    }

    // One damaged value costs its own key, not the player's whole progress. The file as it was is copied aside for
    // recovery, and the next save writes it again without the keys left out.
    private void KeepReadableKeys(string path, List<string> dropped)
    {
        string aside = AsidePath(path);
        string copy;
        try
        {
            File.Copy(path, aside);
            copy = $"the file as it was is kept in {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            copy = $"the file could not be copied aside ({e.Message})";
        }

        foreach (string what in dropped)
        {
            Debug.LogError($"The saved game in {path}: {what}.");
        }

        Debug.LogError($"The saved game in {path} keeps its other keys; {copy}.");
        IsDirty = true;
    }

    // Far longer than any save takes, far shorter than the gap between two runs of the game.
    private static readonly TimeSpan s_liveSaveAge = TimeSpan.FromSeconds(30);

    private static string AsidePath(string path) => $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";

    // A process killed in the middle of a save leaves its temporary file behind; nothing ever reads one.
    private static void RemoveLeftoverTemporaryFiles(string path)
    {
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        int removed = 0;
        DateTime freshSince = DateTime.UtcNow - s_liveSaveAge;
        foreach (string leftover in leftovers)
        {
            try
            {
                // A live save's file is moments old; the lock below leaves an instant between its creation and its
                // lock, so a fresh file is never taken for a leftover.
                if (File.GetLastWriteTimeUtc(leftover) > freshSince)
                {
                    continue;
                }

                // Opened alone or not at all: a live save holds its file open until it is renamed.
                using SafeFileHandle _ = File.OpenHandle(leftover, FileMode.Open, FileAccess.ReadWrite, FileShare.None, FileOptions.DeleteOnClose);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use by a save, gone already, or not ours to remove.
            }
        }

        if (removed > 0)
        {
            Debug.Log($"Removed {removed} temporary file(s) left in {Path.GetDirectoryName(path)} by saves that never finished.");
        }
    }
}
