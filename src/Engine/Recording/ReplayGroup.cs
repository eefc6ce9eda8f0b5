using Skyhaul.Engine.Input;

namespace Skyhaul.Engine.Recording;

/// <summary>The records of one recorded frame (or of the shutdown), read ahead of running it.</summary>
internal sealed class ReplayGroup
{
    public readonly record struct RecordedAnswer(int Serial, uint UrlHash, long Status, bool NetworkError, string? Error, string Body);

    public readonly record struct RecordedValue(string Channel, string? Text, long Number);

    public readonly record struct RecordedArrival(int Serial, string Channel, string Payload);

    /// <summary>A pause change, a stored host setting (<see cref="Key"/>) or a host state (<see cref="State"/>).</summary>
    public readonly record struct Between(bool IsPause, bool Paused, string? Key, int Value, HostStateKind? State = null);

    public enum GroupKind
    {
        /// <summary>The recording has nothing more: it was cut off, or damaged from here on.</summary>
        End,
        Frame,
        Quit,
    }

    public GroupKind Kind { get; set; }

    public long Micros { get; set; }

    public List<Between> BetweenFrames { get; } = new();

    public bool HasInput { get; set; }

    public Vector2 Pointer { get; set; }

    public List<Touch> Touches { get; } = new();

    public List<Vector2> Presses { get; } = new();

    public bool BackPressed { get; set; }

    public Queue<RecordedAnswer> Answers { get; } = new();

    public Queue<RecordedValue> Values { get; } = new();

    public Queue<RecordedArrival> Arrivals { get; } = new();

    public void Clear()
    {
        Kind = GroupKind.End;
        Micros = 0;
        BetweenFrames.Clear();
        HasInput = false;
        Touches.Clear();
        Presses.Clear();
        BackPressed = false;
        Answers.Clear();
        Values.Clear();
        Arrivals.Clear();
    }
}
