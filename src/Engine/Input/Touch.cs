namespace Skyhaul.Engine.Input;

/// <summary>A finger on the screen this frame; the position is in screen pixels with (0, 0) at the bottom-left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
