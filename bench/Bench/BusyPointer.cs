using Skyhaul.Engine.Input;

namespace Skyhaul.Bench;

/// <summary>The most a pointer gives a recording to keep: it moves every frame with its button held, pressing anew now and then.</summary>
internal sealed class BusyPointer : IInputSource
{
    private int _n;

    public void Poll(InputFrame frame)
    {
        _n++;
        var p = new Vector2(300 + 200 * MathF.Sin(_n * 0.013f) + 0.37f * (_n % 7), 600 + 300 * MathF.Cos(_n * 0.011f));
        frame.pointerPosition = p;
        bool press = _n % 90 == 0;
        frame.AddTouch(new Touch(0, p, press ? TouchPhase.Began : TouchPhase.Moved));
        if (press)
        {
            frame.AddPointerPress(p);
        }
    }
}
