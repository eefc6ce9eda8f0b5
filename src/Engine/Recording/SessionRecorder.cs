using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using System.Text;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Net;
using Skyhaul.Engine.Platform;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Recording;

/// <summary>
/// Records a session as it runs, for a replay that repeats it frame for frame: each frame's duration and input,
/// pause changes, every answer from outside the engine with the frame it was handed over on, and the state's
/// figures once a second. Records build up in memory and go to the file once a second with the checkpoint, in one
/// write by a thread of its own (a slow disk never holds a frame up: the block grows until the thread is free), so a
/// killed process loses only its last second. A recording that cannot be written is given up with one log line;
/// play goes on. A steady frame allocates nothing here.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    /// <summary>Played time between checkpoints, each of which also ends a block on disk.</summary>
    public const long CheckpointMicros = 1_000_000;

    /// <summary>Positions are kept in sixteenths of a virtual pixel: exact in a float, and small as a change.</summary>
    internal const float PositionScale = 16f;

    private readonly RecordBuffer _frame = new(4 * 1024);
    private readonly BlockWriter _writer;
    private RecordBuffer _block = new(64 * 1024);
    private bool _open = true;
    private EngineRuntime? _runtime;
    private int _blockStart;
    private int _blockFirstFrame;
    private long _frameMicros;
    private long _lastMicros;
    private long _sinceCheckpoint;
    private long _pointerX;
    private long _pointerY;
    private int _namedFigures = -1;
    private long[] _values = [];
    private bool _quitting;

    private SessionRecorder(string path, SafeFileHandle file, long maxBytes)
    {
        Path = path;
        _writer = new BlockWriter(file, maxBytes);
    }

    /// <summary>The recording's file.</summary>
    public string Path { get; }

    /// <summary>True while frames are being recorded (after <see cref="Begin"/>, until it ends or is given up).</summary>
    public bool IsRecording => _open && _runtime is not null;

    /// <summary>Creates the file; null (with a log line) when it cannot be made. <paramref name="maxBytes"/> bounds its size.</summary>
    public static SessionRecorder? TryCreate(string path, long maxBytes)
    {
        try
        {
            SafeFileHandle file = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            return new SessionRecorder(path, file, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Write(LogLevel.Warning, $"This session is not recorded: {path} cannot be made ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// Writes the header: the run's options, <paramref name="settings"/> (which must hold no secrets), the machine's
    /// facts and culture, and the data folder's files as the engine found them. Call after the engine started and
    /// before its first frame.
    /// </summary>
    public void Begin(EngineRuntime runtime, IReadOnlyDictionary<string, string> settings)
    {
        if (!_open || _runtime is not null)
        {
            return;
        }

        EngineOptions o = runtime.Options;
        var header = new RecordingHeader
        {
            StartedUtc = DateTime.UtcNow,
            Seed = o.Seed,
            IsEditor = o.IsEditor,
            IsDevelopmentBuild = o.IsDevelopmentBuild,
            ProductName = o.ProductName,
            Version = o.Version,
            HttpTimeoutSeconds = o.HttpTimeout.TotalSeconds,
            ScreenWidth = o.ScreenWidth,
            ScreenHeight = o.ScreenHeight,
            OperatingSystem = o.Device.OperatingSystem,
            DeviceModel = o.Device.Model,
            DeviceName = o.Device.Name,
            Culture = CultureInfo.CurrentCulture.Name,
            UiCulture = CultureInfo.CurrentUICulture.Name,
            Settings = new Dictionary<string, string>(settings),
            Files = new Dictionary<string, string>
            {
                [KeyValueStore.FileName] = Encoding.UTF8.GetString(runtime.Prefs.Snapshot()),
                [DeviceInfo.UniqueIdFile] = runtime.Device.UniqueId,
                [DeviceInfo.AdvertisingIdFile] = runtime.Device.AdvertisingId,
            },
        };
        _block.Bytes(RecordingFormat.Magic);
        WriteJsonBlock(RecordingFormat.HeaderKind, 0, JsonSerializer.SerializeToUtf8Bytes(header, RecordingJson.Options));
        if (!Write())
        {
            return;
        }

        _runtime = runtime;
        OpenBlock(0);
        _writer.Start();
    }

    internal float BeginFrame(float seconds)
    {
        // Whole microseconds: what the replay hands over is then exactly what this frame ran with.
        _frameMicros = float.IsFinite(seconds) ? (long)Math.Round(Math.Clamp(seconds, 0f, 60f) * 1e6) : 0;
        return ReplayClock.Seconds(_frameMicros);
    }

    /// <summary>Rounds this frame's input to what a recording keeps, in place, and records it when there is any.</summary>
    internal void Input(InputFrame frame)
    {
        if (!IsRecording)
        {
            return;
        }

        long px = Quantize(frame.pointerPosition.X), py = Quantize(frame.pointerPosition.Y);
        frame.pointerPosition = new Vector2(px / PositionScale, py / PositionScale);
        List<Touch> touches = frame.touches;
        List<Vector2> presses = frame.pointerPresses;
        bool moved = px != _pointerX || py != _pointerY;
        if (!moved && touches.Count == 0 && presses.Count == 0 && !frame.backPressed)
        {
            return;
        }

        _frame.Tag(RecordTag.Input);
        _frame.Byte((byte)((moved ? 1 : 0) | (touches.Count > 0 ? 2 : 0) | (presses.Count > 0 ? 4 : 0) | (frame.backPressed ? 8 : 0)));
        if (moved)
        {
            _frame.VarInt(px - _pointerX);
            _frame.VarInt(py - _pointerY);
            _pointerX = px;
            _pointerY = py;
        }

        if (touches.Count > 0)
        {
            _frame.VarUInt((ulong)touches.Count);
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                long tx = Quantize(t.position.X), ty = Quantize(t.position.Y);
                touches[i] = t with { position = new Vector2(tx / PositionScale, ty / PositionScale) };
                // Finger, phase and whether it sits at the pointer (a held mouse button does) in one number.
                bool atPointer = tx == px && ty == py;
                _frame.VarInt(((long)t.fingerId << 4) | (atPointer ? 8L : 0L) | (long)t.phase);
                if (!atPointer)
                {
                    _frame.VarInt(tx - px);
                    _frame.VarInt(ty - py);
                }
            }
        }

        if (presses.Count > 0)
        {
            _frame.VarUInt((ulong)presses.Count);
            for (int i = 0; i < presses.Count; i++)
            {
                long x = Quantize(presses[i].X), y = Quantize(presses[i].Y);
                presses[i] = new Vector2(x / PositionScale, y / PositionScale);
                _frame.VarInt(x - px);
                _frame.VarInt(y - py);
            }
        }
    }

    internal void Answer(WebRequest request)
    {
        if (!IsRecording)
        {
            return;
        }

        _frame.Tag(RecordTag.Answer);
        _frame.VarUInt((ulong)request.Serial);
        _frame.UInt32(request.UrlHash);
        _frame.VarInt(request.responseCode);
        _frame.Byte((byte)((request.isNetworkError ? 1 : 0) | (request.error is not null ? 2 : 0)));
        if (request.error is not null)
        {
            _frame.Text(request.error);
        }

        _frame.Text(request.text);
    }

    internal void Text(string channel, string value)
    {
        if (IsRecording)
        {
            _frame.Tag(RecordTag.Text);
            _frame.Text(channel);
            _frame.Text(value);
        }
    }

    internal void Number(string channel, long value)
    {
        if (IsRecording)
        {
            _frame.Tag(RecordTag.Number);
            _frame.Text(channel);
            _frame.VarInt(value);
        }
    }

    internal void Arrival(int serial, string channel, string payload)
    {
        if (IsRecording)
        {
            _frame.Tag(RecordTag.Arrival);
            _frame.VarUInt((ulong)serial);
            _frame.Text(channel);
            _frame.Text(payload);
        }
    }

    internal void Pause(bool paused)
    {
        if (IsRecording && !_quitting)
        {
            _block.Tag(RecordTag.Pause);
            _block.Byte(paused ? (byte)1 : (byte)0);
        }
    }

    internal void HostSetting(string key, int value)
    {
        if (IsRecording && !_quitting)
        {
            _block.Tag(RecordTag.HostSetting);
            _block.Text(key);
            _block.VarInt(value);
        }
    }

    internal void HostState(HostStateKind kind, bool on)
    {
        if (IsRecording && !_quitting)
        {
            _block.Tag(RecordTag.HostState);
            _block.Byte((byte)kind);
            _block.Byte(on ? (byte)1 : (byte)0);
        }
    }

    internal void EndFrame()
    {
        if (!IsRecording || _quitting)
        {
            return;
        }

        try
        {
            _block.Tag(RecordTag.Frame);
            _block.VarInt(_frameMicros - _lastMicros);
            _lastMicros = _frameMicros;
            _block.Bytes(_frame.Span);
            _frame.Clear();
            _sinceCheckpoint += _frameMicros;
            if (_sinceCheckpoint >= CheckpointMicros)
            {
                _sinceCheckpoint = 0;
                WriteCheckpoint(_runtime!);
                if (TryHandOff())
                {
                    OpenBlock(_runtime!.Time.frameCount);
                }
            }
        }
        catch (Exception e)
        {
            GiveUp($"recording failed: {e.Message}");
        }
    }

    /// <summary>
    /// Writes everything recorded up to the frame now running and waits (up to a second) until it is in the file,
    /// so that a report made now holds the session so far.
    /// </summary>
    public void Flush()
    {
        if (!IsRecording || _quitting || !_writer.WaitIdle(TimeSpan.FromSeconds(1)) || !TryHandOff())
        {
            return;
        }

        OpenBlock(_runtime!.Time.frameCount);
        _writer.WaitIdle(TimeSpan.FromSeconds(1));
    }

    /// <summary>The session is quitting: answers from here on came while it shut down.</summary>
    internal void Quit()
    {
        if (!IsRecording || _quitting)
        {
            return;
        }

        _quitting = true;
        _block.Tag(RecordTag.Quit);
    }

    /// <summary>Writes what is left and the end (frames, exit code, the final save), and closes the file.</summary>
    internal void Close(EngineRuntime runtime)
    {
        if (!IsRecording)
        {
            return;
        }

        try
        {
            Quit();
            _block.Bytes(_frame.Span);
            _frame.Clear();
            if (!_writer.Stop() || !Write())
            {
                return;
            }

            var end = new RecordingEnd
            {
                Frames = runtime.Time.frameCount,
                ExitCode = runtime.ExitCode,
                FinalSave = Encoding.UTF8.GetString(runtime.Prefs.Snapshot()),
            };
            _block.Clear();
            WriteJsonBlock(RecordingFormat.EndKind, end.Frames, JsonSerializer.SerializeToUtf8Bytes(end, RecordingJson.Options));
            Write(ignoreBound: true);
        }
        catch (Exception e)
        {
            GiveUp($"its end could not be written: {e.Message}");
        }
        finally
        {
            Dispose();
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            _writer.Close();
        }
    }

    // The sealed block goes to the writer, unless the writer still has the last one: then this one grows on.
    private bool TryHandOff()
    {
        if (_writer.Problem(_block.Length) is { } problem)
        {
            GiveUp(problem);
            return false;
        }

        RecordingFormat.SealBlock(_block, _blockStart, RecordingFormat.FramesKind, _blockFirstFrame);
        return _writer.TryHandOff(ref _block);
    }

    private static long Quantize(float v) => float.IsFinite(v) ? (long)MathF.Round(Math.Clamp(v, -1e6f, 1e6f) * PositionScale) : 0;

    private void WriteCheckpoint(EngineRuntime runtime)
    {
        int count = StateChecksum.EngineNames.Length + runtime.StateFigures.Count;
        if (count != _namedFigures)
        {
            _namedFigures = count;
            _values = new long[count];
            string[] names = StateChecksum.NamesOf(runtime);
            _block.Tag(RecordTag.Names);
            _block.VarUInt((ulong)names.Length);
            foreach (string n in names)
            {
                _block.Text(n);
            }
        }

        StateChecksum.Compute(runtime, _values);
        _block.Tag(RecordTag.Checkpoint);
        _block.VarUInt((ulong)_values.Length);
        for (int i = 0; i < _values.Length; i++)
        {
            _block.VarInt(_values[i]);
        }
    }

    private void OpenBlock(int firstFrame)
    {
        _block.Clear();
        _blockFirstFrame = firstFrame;
        _blockStart = _block.Reserve(RecordingFormat.BlockHeaderBytes);
    }

    private void WriteJsonBlock(byte kind, int firstFrame, byte[] json)
    {
        int at = _block.Reserve(RecordingFormat.BlockHeaderBytes);
        _block.Bytes(json);
        RecordingFormat.SealBlock(_block, at, kind, firstFrame);
        _blockStart = -1;
    }

    // On this thread (the header, the end): the writer has not started or has stopped.
    private bool Write(bool ignoreBound = false)
    {
        if (!_open)
        {
            return false;
        }

        if (_blockStart >= 0)
        {
            if (_block.Length == _blockStart + RecordingFormat.BlockHeaderBytes)
            {
                return true;
            }

            RecordingFormat.SealBlock(_block, _blockStart, RecordingFormat.FramesKind, _blockFirstFrame);
        }

        if (((ignoreBound ? null : _writer.Problem(_block.Length)) ?? _writer.WriteNow(_block.Span)) is { } problem)
        {
            GiveUp(problem);
            return false;
        }

        _block.Clear();
        return true;
    }

    private void GiveUp(string why)
    {
        if (!_open)
        {
            return;
        }

        _runtime = null;
        Dispose();
        Log.Write(LogLevel.Warning, $"Recording {Path} stopped: {why}. The game plays on.");
    }
}
