using Raylib_cs;
using Skyhaul.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// Shows a pointing hand while the mouse is over something a press would act on, the arrow elsewhere. It asks the
/// game only when the mouse has moved, and now and then while it rests (what lies under it moves too).
/// </summary>
internal sealed class PointerCursor
{
    private const int RestingCheckFrames = 6;

    private Vector2 _last = new(float.NaN);
    private int _sinceCheck;
    private bool _hand;

    public void Update(EngineRuntime runtime, Letterbox box, bool active)
    {
        Vector2 mouse = GetMousePosition();
        if (mouse == _last && ++_sinceCheck < RestingCheckFrames)
        {
            return;
        }

        _last = mouse;
        _sinceCheck = 0;
        bool hand = active && !box.IsEmpty && box.ContainsWindowPoint(mouse) && runtime.IsPressableAt(box.WindowToVirtual(mouse));
        if (hand != _hand)
        {
            _hand = hand;
            SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
    }
}
