using Skyhaul.Engine.Hosting;

namespace Skyhaul.Engine.Input;

/// <summary>This frame's touches and pointer state.</summary>
public static class Input
{
    private static InputFrame Frame => EngineRuntime.Current.InputFrame;

    public static int touchCount => Frame.touches.Count;

    public static Touch GetTouch(int index) => Frame.touches[index];

    /// <summary>Pointer position in screen pixels, bottom-left origin.</summary>
    public static Vector2 pointerPosition => Frame.pointerPosition;

    /// <summary>Whether a pointer press happened this frame.</summary>
    public static bool pointerPressedThisFrame => Frame.pointerPresses.Count > 0;

    /// <summary>The back key (Escape on a desktop) went down this frame.</summary>
    public static bool backPressedThisFrame => Frame.backPressed;
}
