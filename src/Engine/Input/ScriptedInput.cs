namespace Skyhaul.Engine.Input;

/// <summary>
/// Input that tests and bots script: queued presses and touches are delivered on the next frame.
/// A touch begins on one frame and ends on the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Vector2> _presses = new();
    private readonly List<Vector2> _touchStarts = new();
    private readonly List<Touch> _ending = new();

    public Vector2 pointerPosition { get; set; }

    /// <summary>A pointer press on the next frame.</summary>
    public void Press(Vector2 screenPoint)
    {
        _presses.Add(screenPoint);
        pointerPosition = screenPoint;
    }

    private bool _back;

    /// <summary>The back key on the next frame.</summary>
    public void PressBack() => _back = true;

    /// <summary>A touch that begins on the next frame and ends on the one after.</summary>
    public void Touch(Vector2 screenPoint) => _touchStarts.Add(screenPoint);

    public void Poll(InputFrame frame)
    {
        frame.pointerPosition = pointerPosition;
        frame.backPressed = _back;
        _back = false;
        foreach (Touch t in _ending)
        {
            frame.AddTouch(t with { phase = TouchPhase.Ended });
        }

        _ending.Clear();
        for (int i = 0; i < _touchStarts.Count; i++)
        {
            var t = new Touch(i, _touchStarts[i], TouchPhase.Began);
            frame.AddTouch(t);
            _ending.Add(t);
        }

        _touchStarts.Clear();
        foreach (Vector2 p in _presses)
        {
            frame.AddPointerPress(p);
        }

        _presses.Clear();
    }
}
