namespace Skyhaul.Engine.Rendering;

/// <summary>An integer rectangle: x, y of its corner, width and height.</summary>
public readonly record struct RectInt(int x, int y, int width, int height);
