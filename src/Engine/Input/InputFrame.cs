namespace Skyhaul.Engine.Input;

/// <summary>The input of one frame, filled by an <see cref="IInputSource"/>; positions in screen pixels, bottom-left origin.</summary>
public sealed class InputFrame
{
    internal readonly List<Touch> touches = new();
    internal readonly List<Vector2> pointerPresses = new();

    /// <summary>Where the pointer is, when there is one.</summary>
    public Vector2 pointerPosition { get; set; }

    /// <summary>The back key (Escape on a desktop) went down this frame.</summary>
    public bool backPressed { get; set; }

    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>A pointer press (a mouse button going down) at a screen point.</summary>
    public void AddPointerPress(Vector2 screenPoint) => pointerPresses.Add(screenPoint);

    internal void Clear()
    {
        touches.Clear();
        pointerPresses.Clear();
        backPressed = false;
    }
}
