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
/// starts empty. A save that keeps failing is logged once and retried at growing intervals (1 s, doubling up to a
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
        // A name of its own per write: another process's save can never trample this one's half-written file.
        string tmp = $"{_path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (SafeFileHandle file = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, _document.WrittenSpan, 0);
                RandomAccess.FlushToDisk(file);
            }

            File.Move(tmp, _path, overwrite: true);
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
            // Left behind; the next save uses a new name.
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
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

            using var doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }

            if (root.TryGetProperty("ints", out JsonElement ints))
            {
                foreach (JsonProperty p in ints.EnumerateObject())
                {
                    _ints[p.Name] = p.Value.GetInt32();
                }
            }

            if (root.TryGetProperty("strings", out JsonElement strings))
            {
                foreach (JsonProperty p in strings.EnumerateObject())
                {
                    _strings[p.Name] = p.Value.GetString() ?? "";
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            string aside = $"{_path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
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
}
