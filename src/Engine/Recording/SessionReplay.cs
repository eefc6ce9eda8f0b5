using System.Globalization;
using System.Text.Json;
using System.Text;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Net;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Recording;

/// <summary>
/// Plays a recording back into an engine: the host asks for each frame's duration, the engine reads the input and
/// the answers from outside from here instead of the window and the network, and after each frame with a recorded
/// checkpoint the state's figures are compared. The first difference is kept in <see cref="Divergence"/> and the host
/// stops there. Hand it to the engine as both <see cref="EngineOptions.Replay"/> and <see cref="EngineOptions.Input"/>.
/// </summary>
public sealed class SessionReplay : IInputSource
{
    private readonly ReplayRecords _records;
    private readonly ReplayGroup _group = new();
    private readonly Dictionary<int, (string channel, Action<string> answered)> _calls = new();
    private string[] _names = [];
    private long[] _values = [];
    private Vector2 _pointer;
    private int _frame;

    private SessionReplay(RecordingHeader header, RecordingEnd? end, byte[] frames, string? damage, bool cutShort)
    {
        Header = header;
        End = end;
        Damage = damage;
        CutShort = cutShort;
        _records = new ReplayRecords(frames);
        LoadGroup();
    }

    public RecordingHeader Header { get; }

    /// <summary>How the session ended; null when the recording was cut off (a crash, a kill, its size bound).</summary>
    public RecordingEnd? End { get; }

    /// <summary>Where the recording is damaged, in words; the frames before it still replay.</summary>
    public string? Damage { get; }

    /// <summary>The last block was cut short, as when the process was killed while writing it.</summary>
    public bool CutShort { get; }

    /// <summary>The first difference between the replay and the recording, with its frame; null while they agree.</summary>
    public string? Divergence { get; private set; }

    /// <summary>Checkpoints compared and found equal so far.</summary>
    public int CheckpointsMatched { get; private set; }

    /// <summary>Frames handed to the engine so far.</summary>
    public int FramesReplayed { get; private set; }

    /// <summary>The recording reached the session's quit.</summary>
    public bool ReachedQuit => _group.Kind == ReplayGroup.GroupKind.Quit;

    /// <summary>Reads a recording; throws <see cref="RecordingDamagedException"/> when it is not one or its start is damaged.</summary>
    public static SessionReplay Load(byte[] bytes)
    {
        (List<RecordingFormat.Block> blocks, RecordingFormat.Ending ending, int stop) = RecordingFormat.ReadBlocks(bytes);
        if (blocks.Count == 0 || blocks[0].Kind != RecordingFormat.HeaderKind)
        {
            throw new RecordingDamagedException(ending == RecordingFormat.Ending.Damaged
                ? "its header is damaged (it fails its checksum)"
                : "it ends before its header is complete");
        }

        RecordingHeader header = Json<RecordingHeader>(bytes, blocks[0]) ?? throw new RecordingDamagedException("its header is empty");
        if (header.Format != RecordingHeader.CurrentFormat)
        {
            throw new RecordingDamagedException($"it is in format {header.Format}; this build reads format {RecordingHeader.CurrentFormat}");
        }

        RecordingEnd? end = null;
        var frames = new MemoryStream();
        foreach (RecordingFormat.Block b in blocks.Skip(1))
        {
            if (b.Kind == RecordingFormat.FramesKind)
            {
                frames.Write(bytes, b.PayloadStart, b.PayloadLength);
            }
            else if (b.Kind == RecordingFormat.EndKind)
            {
                end = Json<RecordingEnd>(bytes, b);
            }
        }

        string? damage = ending == RecordingFormat.Ending.Damaged
            ? $"the recording is damaged at byte {stop} (a block there fails its checksum), so it ends there"
            : null;
        return new SessionReplay(header, end, frames.ToArray(), damage, ending == RecordingFormat.Ending.CutShort);
    }

    /// <summary>Writes the data folder's files as the session found them into <paramref name="folder"/>.</summary>
    public void WriteStartFiles(string folder)
    {
        foreach ((string name, string content) in Header.Files)
        {
            // Names come from the file: only plain names of the known files are written.
            if (name is not (KeyValueStore.FileName or DeviceInfo.UniqueIdFile or DeviceInfo.AdvertisingIdFile))
            {
                continue;
            }

            File.WriteAllText(Path.Combine(folder, name), content, new UTF8Encoding(false));
        }
    }

    /// <summary>The machine facts the session ran with.</summary>
    public DeviceFacts Device => new(Header.OperatingSystem, Header.DeviceModel, Header.DeviceName);

    /// <summary>Sets this thread's culture to the session's, so numbers and dates read alike.</summary>
    public void ApplyCulture()
    {
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(Header.Culture);
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(Header.UiCulture);
        }
        catch (CultureNotFoundException)
        {
            Log.Write(LogLevel.Warning, $"The recording's culture {Header.Culture} is not known here; texts may read differently.");
        }
    }

    /// <summary>
    /// Applies what happened between frames (pause changes, host settings) and gives the next frame's duration;
    /// false when the recording has no more frames, has diverged, or the game quit.
    /// </summary>
    public bool TryBeginFrame(EngineRuntime runtime, out float seconds)
    {
        seconds = 0;
        if (Divergence is not null)
        {
            return false;
        }

        if (runtime.QuitRequested)
        {
            if (_group.Kind == ReplayGroup.GroupKind.Frame)
            {
                Diverge(runtime, "the game quit, but the recording goes on");
            }

            return false;
        }

        if (_group.Kind != ReplayGroup.GroupKind.Frame)
        {
            return false;
        }

        foreach (ReplayGroup.Between b in _group.BetweenFrames)
        {
            if (b.IsPause)
            {
                runtime.SetPaused(b.Paused);
            }
            else if (b.State == HostStateKind.Muted)
            {
                runtime.Muted = b.Value != 0;
            }
            else if (b.State == HostStateKind.FullScreen)
            {
                runtime.FullScreenWanted = b.Value != 0;
            }
            else
            {
                runtime.Prefs.SetInt(b.Key!, b.Value);
            }
        }

        _group.BetweenFrames.Clear();
        _frame = runtime.FrameCount;
        seconds = ReplayClock.Seconds(_group.Micros);
        return true;
    }

    /// <summary>After the frame: checks that it took everything recorded for it and compares a checkpoint if one follows.</summary>
    public void EndFrame(EngineRuntime runtime)
    {
        FramesReplayed++;
        CheckLeftovers(runtime);
        try
        {
            while (_records.FiguresNext)
            {
                (string[]? names, long[]? checkpoint) = _records.ReadFigures();
                if (names is not null)
                {
                    _names = names;
                }
                else
                {
                    Compare(runtime, checkpoint!);
                }
            }
        }
        catch (RecordingDamagedException e)
        {
            Diverge(runtime, $"the recording cannot be read here: {e.Message}");
        }

        LoadGroup();
    }

    /// <summary>The session is quitting: the answers recorded during its shutdown are handed over from here.</summary>
    public void BeginQuit(EngineRuntime runtime) => _frame = runtime.FrameCount;

    void IInputSource.Poll(InputFrame frame)
    {
        frame.pointerPosition = _pointer;
        if (!_group.HasInput || _group.Kind != ReplayGroup.GroupKind.Frame)
        {
            return;
        }

        _group.HasInput = false;
        _pointer = _group.Pointer;
        frame.pointerPosition = _pointer;
        foreach (Touch t in _group.Touches)
        {
            frame.AddTouch(t);
        }

        foreach (Vector2 p in _group.Presses)
        {
            frame.AddPointerPress(p);
        }

        frame.backPressed = _group.BackPressed;
    }

    internal string Text(EngineRuntime runtime, string channel, string live)
    {
        if (TakeValue(runtime, channel) is { } v)
        {
            return v.Text ?? live;
        }

        return live;
    }

    internal long Number(EngineRuntime runtime, string channel, long live) =>
        TakeValue(runtime, channel) is { Text: null } v ? v.Number : live;

    internal void Called(int serial, string channel, Action<string> answered) => _calls[serial] = (channel, answered);

    /// <summary>Hands over the arrivals recorded for this frame.</summary>
    internal void DeliverArrivals(EngineRuntime runtime)
    {
        while (_group.Arrivals.TryDequeue(out ReplayGroup.RecordedArrival a))
        {
            if (!_calls.Remove(a.Serial, out var call) || call.channel != a.Channel)
            {
                Diverge(runtime, $"the recording has an answer to {a.Channel} call {a.Serial}, which the game has not made");
                return;
            }

            try
            {
                call.answered(a.Payload);
            }
            catch (Exception e)
            {
                Debug.LogError($"A main-thread callback failed: {e}");
            }
        }
    }

    /// <summary>Completes the requests the recording answered in this frame, in its order.</summary>
    internal void CompleteAnswers(EngineRuntime runtime, List<WebRequest> inFlight)
    {
        while (_group.Answers.TryDequeue(out ReplayGroup.RecordedAnswer a))
        {
            int i = inFlight.FindIndex(r => r.Serial == a.Serial);
            if (i < 0)
            {
                Diverge(runtime, $"the recording answers request {a.Serial}, which the game has not sent");
                return;
            }

            WebRequest request = inFlight[i];
            if (request.UrlHash != a.UrlHash)
            {
                Diverge(runtime, $"request {a.Serial} went to another address ({request.url.Split('?')[0]}) than in the recording");
                return;
            }

            inFlight.RemoveAt(i);
            request.CompleteWith(a.Status, a.Body, a.NetworkError, a.Error);
        }
    }

    private ReplayGroup.RecordedValue? TakeValue(EngineRuntime runtime, string channel)
    {
        // Past the end of what was kept (a cut-off recording shutting down) the live answer stands.
        if (Divergence is not null || _group.Kind == ReplayGroup.GroupKind.End)
        {
            return null;
        }

        if (!_group.Values.TryDequeue(out ReplayGroup.RecordedValue v))
        {
            Diverge(runtime, $"the game asked for {channel}, which the recording does not have here");
            return null;
        }

        if (v.Channel != channel)
        {
            Diverge(runtime, $"the game asked for {channel} where the recording has {v.Channel}");
            return null;
        }

        return v;
    }

    private void CheckLeftovers(EngineRuntime runtime)
    {
        if (_group.Answers.TryPeek(out var a))
        {
            Diverge(runtime, $"the recording answers request {a.Serial} here, which the game has not taken");
        }
        else if (_group.Values.TryPeek(out var v))
        {
            Diverge(runtime, $"the recording has {v.Channel} here, which the game did not ask for");
        }
        else if (_group.Arrivals.TryPeek(out var c))
        {
            Diverge(runtime, $"the recording has an answer to {c.Channel} here, which the game did not take");
        }
        else if (_group.HasInput)
        {
            Diverge(runtime, "the recording has input here, which the game did not read");
        }
    }

    private void Compare(EngineRuntime runtime, long[] recorded)
    {
        int n = recorded.Length;
        if (n != _names.Length)
        {
            throw new RecordingDamagedException("a checkpoint does not match its names");
        }

        if (Divergence is not null)
        {
            return;
        }

        string[] names = StateChecksum.NamesOf(runtime);
        if (_values.Length != names.Length)
        {
            _values = new long[names.Length];
        }

        StateChecksum.Compute(runtime, _values);
        for (int i = 0; i < n; i++)
        {
            int here = Array.IndexOf(names, _names[i]);
            if (here < 0)
            {
                Diverge(runtime, $"the recording checks the figure \"{_names[i]}\", which this game does not have");
                return;
            }

            if (_values[here] != recorded[i])
            {
                Diverge(runtime, $"{_names[i]} differs: {Describe(_names[i], _values[here])} here, {Describe(_names[i], recorded[i])} in the recording");
                return;
            }
        }

        CheckpointsMatched++;
    }

    private static string Describe(string name, long v) => name switch
    {
        "time" => $"{BitConverter.Int32BitsToSingle((int)v):0.####} s played ({BitConverter.Int32BitsToSingle((int)(v >> 32)):0.####} s game time)",
        "positions" or "random" => $"hash {v:x16}",
        _ => v.ToString(CultureInfo.InvariantCulture),
    };

    private void Diverge(EngineRuntime runtime, string what)
    {
        Divergence ??= $"frame {Math.Max(_frame, runtime.FrameCount - 1)}: {what}";
    }

    // Reads the next frame's records (or the shutdown's), so that everything it will ask for is at hand.
    private void LoadGroup()
    {
        _group.Clear();
        try
        {
            _records.ReadGroup(_group);
        }
        catch (RecordingDamagedException e)
        {
            _group.Clear();
            Divergence ??= $"frame {_frame}: the recording cannot be read here: {e.Message}";
        }
    }

    private static T? Json<T>(byte[] bytes, RecordingFormat.Block b)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(bytes.AsSpan(b.PayloadStart, b.PayloadLength), RecordingJson.Options);
        }
        catch (JsonException e)
        {
            throw new RecordingDamagedException($"its {(b.Kind == RecordingFormat.HeaderKind ? "header" : "end")} cannot be read: {e.Message}");
        }
    }
}
