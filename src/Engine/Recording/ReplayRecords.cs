/*
 * Turns the flat run of tagged records written by SessionRecorder back into ReplayGroup objects,
 * walking one reader forward from the first byte. A caller alternates ReadGroup with ReadFigures
 * while FiguresNext is true; a group requested while figures are still pending throws, because
 * their tags do not belong there. ReadGroup takes what came before a frame and its duration, then
 * ReadTrailing and ReadInput take what the frame received. Durations and pointer positions are
 * stored as changes, so their running totals live here across calls and groups can only be read in
 * sequence.
 */
using Skyhaul.Engine.Input;

namespace Skyhaul.Engine.Recording;

/// <summary>
/// Reads a recording's frame records in order: a frame's group (what came between frames, its duration, input and
/// answers), and the names and checkpoints that follow a frame. Anything that makes no sense is a
/// <see cref="RecordingDamagedException"/>.
/// </summary>
internal sealed class ReplayRecords(byte[] frames)
{
    private readonly RecordReader _reader = new(frames, 0, frames.Length);
    /// <summary>
    /// Running total of the duration changes: frames of 16667 and 16650 µs are stored as 16667 and
    /// -17.
    /// </summary>
    private long _lastMicros;
    /// <summary>
    /// The pointer in sixteenths of a virtual pixel, kept as whole numbers so that adding up
    /// changes gathers no rounding error.
    /// </summary>
    private long _pointerX;
    private long _pointerY;

    /// <summary>Whether a frame's figure names or checkpoint come next.</summary>
    public bool FiguresNext => !_reader.AtEnd && _reader.PeekTag() is RecordTag.Names or RecordTag.Checkpoint;

    /// <summary>Reads the names or the checkpoint that come next: one of the two is null.</summary>
    public (string[]? names, long[]? checkpoint) ReadFigures()
    {
        // Consumes the tag, and takes any tag but Names for a checkpoint, so call this only while
        // FiguresNext is true.
        bool names = (RecordTag)_reader.Byte() == RecordTag.Names;
        int n = _reader.Count("the number of figures");
        if (names)
        {
            var read = new string[n];
            for (int i = 0; i < n; i++)
            {
                read[i] = _reader.Text();
            }

            return (read, null);
        }

        var values = new long[n];
        for (int i = 0; i < n; i++)
        {
            values[i] = _reader.VarInt();
        }

        return (null, values);
    }

    /// <summary>Reads the next frame's records (or the shutdown's) into <paramref name="group"/>, which starts cleared.</summary>
    public void ReadGroup(ReplayGroup group)
    {
        // If the data runs out before a Frame or Quit record, the group keeps the End kind that
        // clearing gave it.
        while (!_reader.AtEnd)
        {
            var tag = (RecordTag)_reader.Byte();
            switch (tag)
            {
                // The recorder puts these straight into the block but holds a frame's own records
                // back until the frame ends, so they stand ahead of the Frame record even when
                // they came during that frame.
                case RecordTag.Pause:
                    group.BetweenFrames.Add(new ReplayGroup.Between(true, _reader.Byte() != 0, null, 0));
                    break;
                case RecordTag.HostSetting:
                    string key = _reader.Text();
                    group.BetweenFrames.Add(new ReplayGroup.Between(false, false, key, _reader.Int(int.MinValue, int.MaxValue, "a setting")));
                    break;
                case RecordTag.HostState:
                    byte kind = _reader.Byte();
                    if (kind > (byte)HostStateKind.FullScreen)
                    {
                        throw new RecordingDamagedException($"a host state of kind {kind}");
                    }

                    group.BetweenFrames.Add(new ReplayGroup.Between(false, false, null, _reader.Byte(), (HostStateKind)kind));
                    break;
                case RecordTag.Frame:
                    _lastMicros += _reader.VarInt();
                    // The same range the recorder clamps to, 0 to 60 seconds; a total outside it
                    // means the changes no longer add up.
                    if (_lastMicros is < 0 or > 60_000_000)
                    {
                        throw new RecordingDamagedException($"a frame lasts {_lastMicros} µs");
                    }

                    group.Kind = ReplayGroup.GroupKind.Frame;
                    group.Micros = _lastMicros;
                    ReadTrailing(group);
                    return;
                case RecordTag.Quit:
                    // Quit carries no duration, so Micros stays 0; only the records that came
                    // during shutdown follow.
                    group.Kind = ReplayGroup.GroupKind.Quit;
                    ReadTrailing(group);
                    return;
                default:
                    throw new RecordingDamagedException($"a record of kind {(int)tag} stands where a frame should");
            }
        }
    }

    private void ReadTrailing(ReplayGroup group)
    {
        while (!_reader.AtEnd)
        {
            // Peeks first, so that a tag that ends the group stays unread for FiguresNext or the
            // next ReadGroup.
            switch (_reader.PeekTag())
            {
                case RecordTag.Input:
                    _reader.Byte();
                    ReadInput(group);
                    break;
                case RecordTag.Answer:
                    _reader.Byte();
                    // A serial beyond the int range becomes int.MaxValue instead of wrapping to a
                    // negative number.
                    int serial = (int)Math.Min(_reader.VarUInt(), int.MaxValue);
                    uint hash = _reader.UInt32();
                    long status = _reader.VarInt();
                    byte flags = _reader.Byte();
                    // Bit 2 says an error text precedes the body, which keeps a null error
                    // distinct from an empty one; bit 1 is the network error.
                    string? error = (flags & 2) != 0 ? _reader.Text() : null;
                    group.Answers.Enqueue(new ReplayGroup.RecordedAnswer(serial, hash, status, (flags & 1) != 0, error, _reader.Text()));
                    break;
                case RecordTag.Text:
                    _reader.Byte();
                    string channel = _reader.Text();
                    group.Values.Enqueue(new ReplayGroup.RecordedValue(channel, _reader.Text(), 0));
                    break;
                case RecordTag.Number:
                    _reader.Byte();
                    string numberChannel = _reader.Text();
                    // Texts and numbers share one queue, which keeps their order relative to each
                    // other; a null Text marks a number.
                    group.Values.Enqueue(new ReplayGroup.RecordedValue(numberChannel, null, _reader.VarInt()));
                    break;
                case RecordTag.Arrival:
                    _reader.Byte();
                    int call = (int)Math.Min(_reader.VarUInt(), int.MaxValue);
                    string callChannel = _reader.Text();
                    group.Arrivals.Enqueue(new ReplayGroup.RecordedArrival(call, callChannel, _reader.Text()));
                    break;
                default:
                    return;
            }
        }
    }

    private void ReadInput(ReplayGroup group)
    {
        byte flags = _reader.Byte();
        // The pointer must be brought up to date first, since touches and presses below are stored
        // relative to it. Without bit 1 it has not moved and the earlier total stands.
        if ((flags & 1) != 0)
        {
            _pointerX += _reader.VarInt();
            _pointerY += _reader.VarInt();
        }

        float scale = SessionRecorder.PositionScale;
        group.HasInput = true;
        // A total of 40 gives 2.5 pixels, the same division the recorder applied to the live
        // input.
        group.Pointer = new Vector2(_pointerX / scale, _pointerY / scale);
        if ((flags & 2) != 0)
        {
            int n = _reader.Count("the number of touches");
            for (int i = 0; i < n; i++)
            {
                // Low three bits are the phase, bit 8 means the touch sits at the pointer, the
                // rest is the finger. Finger -1 at the pointer in phase 0 is packed as -8: -8 & 7
                // is 0, -8 & 8 is set, and -8 >> 4 gives -1 because the shift keeps the sign.
                long packed = _reader.VarInt();
                long phase = packed & 7;
                if (phase > (long)TouchPhase.Canceled || packed >> 4 is < int.MinValue or > int.MaxValue)
                {
                    throw new RecordingDamagedException($"a touch reads {packed}");
                }

                // A touch at the pointer has no offsets stored, so reading any here would shift
                // every later record. Otherwise x is read before y, as written.
                Vector2 p = (packed & 8) != 0
                    ? group.Pointer
                    : new Vector2((_pointerX + _reader.VarInt()) / scale, (_pointerY + _reader.VarInt()) / scale);
                group.Touches.Add(new Touch((int)(packed >> 4), p, (TouchPhase)phase));
            }
        }

        if ((flags & 4) != 0)
        {
            int n = _reader.Count("the number of presses");
            for (int i = 0; i < n; i++)
            {
                group.Presses.Add(new Vector2((_pointerX + _reader.VarInt()) / scale, (_pointerY + _reader.VarInt()) / scale));
            }
        }

        group.BackPressed = (flags & 8) != 0;
    }
}
