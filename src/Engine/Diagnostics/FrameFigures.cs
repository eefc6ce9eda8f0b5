using System.Diagnostics;

namespace Skyhaul.Engine.Diagnostics;

/// <summary>
/// What a frame loop costs, for developers: the steady frame time and bytes allocated per frame on the loop's
/// thread, and the collections so far. Steady frames are those after the first second of play (which loads and
/// paints) that made or destroyed no objects: building or tearing down a scene, or filling a pool, is counted apart,
/// as build frames, so that garbage made frame after frame in play shows plainly. A host calls <see cref="FrameStarted"/>, optionally
/// <see cref="LogicDone"/>, and <see cref="FrameDone"/> once per frame; the calls allocate nothing.
/// <see cref="Recent"/> holds the last half second's averages, for an on-screen overlay.
/// </summary>
public sealed class FrameFigures
{
    /// <summary>Played time left out of the steady figures at the start.</summary>
    public const double WarmUpSeconds = 1.0;

    /// <summary>Wall time over which <see cref="Recent"/> averages.</summary>
    public const double RecentSeconds = 0.5;

    private readonly Func<long> _clock;
    private readonly double _ticksPerSecond;
    private readonly Func<long> _allocated;
    private readonly Func<int, int> _collections;

    private double _played;
    private long _frameStart;
    private long _logicEnd;
    private long _lastEnd;
    private long _lastAllocated;
    private bool _logicMarked;

    private bool _steady;
    private int _steadyStartGen2;
    private int _steadyFrames;
    private long _steadyTicks;
    private long _steadyAllocated;

    private long _windowStart;
    private int _windowFrames;
    private long _windowLogic;
    private long _windowDraw;
    private long _windowAllocated;

    /// <summary>Measures with the wall clock, this thread's allocations and the runtime's collection counts.</summary>
    public FrameFigures()
        : this(Stopwatch.GetTimestamp, Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread, GC.CollectionCount)
    {
    }

    /// <summary>Measures with the given sources (tests).</summary>
    public FrameFigures(Func<long> clock, double ticksPerSecond, Func<long> allocated, Func<int, int> collections)
    {
        _clock = clock;
        _ticksPerSecond = ticksPerSecond;
        _allocated = allocated;
        _collections = collections;
        _lastEnd = _windowStart = _clock();
        _lastAllocated = _allocated();
    }

    /// <summary>Frames finished so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whether any steady frame has run, so the steady figures mean something.</summary>
    public bool IsSteady => _steadyFrames > 0;

    /// <summary>Milliseconds of wall time per steady frame; 0 before the first.</summary>
    public double SteadyMsPerFrame => IsSteady ? _steadyTicks * 1000.0 / _ticksPerSecond / _steadyFrames : 0;

    /// <summary>Bytes the loop's thread allocated per steady frame; 0 before the first.</summary>
    public double AllocatedBytesPerFrame => IsSteady ? (double)_steadyAllocated / _steadyFrames : 0;

    /// <summary>Frames after the first second of play that made or destroyed objects (a scene built or torn down, a pool filled).</summary>
    public int BuildFrames { get; private set; }

    /// <summary>Bytes the loop's thread allocated in <see cref="BuildFrames"/>.</summary>
    public long BuildAllocatedBytes { get; private set; }

    /// <summary>Full collections since the first second of play, build frames included.</summary>
    public int SteadyGen2Collections => _steady ? _collections(2) - _steadyStartGen2 : 0;

    /// <summary>Collections of generation <paramref name="generation"/> (0, 1, 2) in the process so far.</summary>
    public int Collections(int generation) => _collections(generation);

    /// <summary>The last half second's averages; all zero until the first half second has passed.</summary>
    public RecentFrames Recent { get; private set; }

    /// <summary>Goes up by one each time <see cref="Recent"/> gets new values.</summary>
    public int RecentVersion { get; private set; }

    public void FrameStarted()
    {
        _frameStart = _clock();
        _logicMarked = false;
    }

    /// <summary>The engine's frame is done; what follows until <see cref="FrameDone"/> is drawing.</summary>
    public void LogicDone()
    {
        _logicEnd = _clock();
        _logicMarked = true;
    }

    /// <summary>
    /// Ends a frame that handed <paramref name="playedSeconds"/> to the engine; <paramref name="madeObjects"/> tells
    /// that it made or destroyed objects, which makes it a build frame rather than a steady one.
    /// </summary>
    public void FrameDone(double playedSeconds, bool madeObjects = false)
    {
        long end = _clock();
        long allocated = _allocated();
        long logicEnd = _logicMarked ? _logicEnd : end;
        long bytes = allocated - _lastAllocated;
        if (_steady)
        {
            if (madeObjects)
            {
                BuildFrames++;
                BuildAllocatedBytes += bytes;
            }
            else
            {
                _steadyFrames++;
                _steadyTicks += end - _lastEnd;
                _steadyAllocated += bytes;
            }
        }

        _windowFrames++;
        _windowLogic += logicEnd - _frameStart;
        _windowDraw += end - logicEnd;
        _windowAllocated += bytes;
        _lastEnd = end;
        _lastAllocated = allocated;
        Frames++;
        _played += playedSeconds;
        if (!_steady && _played >= WarmUpSeconds)
        {
            _steady = true;
            _steadyStartGen2 = _collections(2);
        }

        double windowSeconds = (end - _windowStart) / _ticksPerSecond;
        if (windowSeconds >= RecentSeconds)
        {
            double msPerTick = 1000.0 / _ticksPerSecond / _windowFrames;
            Recent = new RecentFrames(
                _windowFrames / windowSeconds,
                _windowLogic * msPerTick,
                _windowDraw * msPerTick,
                (double)_windowAllocated / _windowFrames);
            RecentVersion++;
            _windowStart = end;
            _windowFrames = 0;
            _windowLogic = _windowDraw = _windowAllocated = 0;
        }
    }
}
