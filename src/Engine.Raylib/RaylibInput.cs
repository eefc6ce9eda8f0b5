using Raylib_cs;
using Skyhaul.Engine.Input;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// The window's input as the engine reads it: mouse presses become pointer presses and also one touch that lasts
/// while the button is held; real touches become touches. Positions are mapped through the letterbox to the virtual
/// screen; presses on the bars are dropped. Nothing is taken while the window is in the background.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly PointerTouchTracker _mouse = new();
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _gone = new();
    private bool _cancelPending;
    private bool _backPending;
    private bool _active = true;

    /// <summary>The letterbox of the frame about to run; the host sets it before each frame.</summary>
    public Letterbox Letterbox { get; set; }

    /// <summary>False while the window is unfocused or minimised; a touch in progress is then cancelled.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active && !value)
            {
                _cancelPending = true;
            }

            _active = value;
        }
    }

    /// <summary>The back key went down; the next frame sees it (the host reads the key queue, which sees short taps).</summary>
    public void PressBack() => _backPending = true;

    public void Poll(InputFrame frame)
    {
        frame.backPressed = _backPending && _active;
        _backPending = false;
        Letterbox box = Letterbox;
        Vector2 mouse = GetMousePosition();
        frame.pointerPosition = box.WindowToVirtual(mouse);
        if (_cancelPending)
        {
            _cancelPending = false;
            if (_mouse.Cancel() is { } cancelled)
            {
                frame.AddTouch(cancelled);
            }

            foreach ((int id, Vector2 p) in _touches)
            {
                frame.AddTouch(new Touch(id, p, TouchPhase.Canceled));
            }

            _touches.Clear();
        }

        if (!_active || box.IsEmpty)
        {
            return;
        }

        int count = GetTouchPointCount();
        if (count > 0)
        {
            PollTouches(frame, box, count);
            return;
        }

        bool inside = box.ContainsWindowPoint(mouse);
        bool pressed = IsMouseButtonPressed(MouseButton.Left) && inside;
        Touch? touch = _mouse.Next(pressed, IsMouseButtonDown(MouseButton.Left), IsMouseButtonReleased(MouseButton.Left), frame.pointerPosition);
        if (touch is { } t)
        {
            frame.AddTouch(t);
        }

        if (pressed)
        {
            frame.AddPointerPress(frame.pointerPosition);
        }
    }

    private void PollTouches(InputFrame frame, Letterbox box, int count)
    {
        _gone.Clear();
        _gone.AddRange(_touches.Keys);
        for (int i = 0; i < count; i++)
        {
            int id = GetTouchPointId(i);
            Vector2 window = GetTouchPosition(i);
            Vector2 p = box.WindowToVirtual(window);
            _gone.Remove(id);
            if (_touches.TryGetValue(id, out Vector2 last))
            {
                frame.AddTouch(new Touch(id, p, p == last ? TouchPhase.Stationary : TouchPhase.Moved));
                _touches[id] = p;
            }
            else if (box.ContainsWindowPoint(window))
            {
                frame.AddTouch(new Touch(id, p, TouchPhase.Began));
                frame.AddPointerPress(p);
                _touches[id] = p;
            }
        }

        foreach (int id in _gone)
        {
            frame.AddTouch(new Touch(id, _touches[id], TouchPhase.Ended));
            _touches.Remove(id);
        }
    }
}
