using Skyhaul.Engine.Input;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// Turns a mouse button's state into the phases of one touch, so code that reads touches works with a mouse:
/// Began on the press, Moved or Stationary while held, Ended on the release (or Canceled when input is lost).
/// </summary>
public sealed class PointerTouchTracker
{
    private bool _held;
    private bool _pendingEnd;
    private Vector2 _last;

    /// <summary>
    /// Advances one frame. <paramref name="pressed"/> and <paramref name="released"/> are this frame's edges,
    /// <paramref name="down"/> the level; returns the touch of this frame, or null when there is none.
    /// </summary>
    public Touch? Next(bool pressed, bool down, bool released, Vector2 position, int fingerId = 0)
    {
        if (pressed && !_held)
        {
            _held = true;
            _last = position;
            if (released && !down)
            {
                // Press and release seen together: still one Began; the Ended follows on the next frame.
                _pendingEnd = true;
            }

            return new Touch(fingerId, position, TouchPhase.Began);
        }

        if (!_held)
        {
            return null;
        }

        if (_pendingEnd || released || !down)
        {
            _held = false;
            _pendingEnd = false;
            return new Touch(fingerId, position, TouchPhase.Ended);
        }

        TouchPhase phase = position == _last ? TouchPhase.Stationary : TouchPhase.Moved;
        _last = position;
        return new Touch(fingerId, position, phase);
    }

    /// <summary>Ends a touch in progress because input went away (focus lost); null when none was held.</summary>
    public Touch? Cancel(int fingerId = 0)
    {
        if (!_held)
        {
            return null;
        }

        _held = false;
        _pendingEnd = false;
        return new Touch(fingerId, _last, TouchPhase.Canceled);
    }
}
