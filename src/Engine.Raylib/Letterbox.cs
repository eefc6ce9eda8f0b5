namespace Skyhaul.Engine.Raylib;

/// <summary>
/// Where the game's fixed virtual screen sits inside the window: scaled to fit whole, centred, with bars on the
/// two spare sides. Pure arithmetic, so the pointer mapping can be checked without a window.
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int VirtualWidth, int VirtualHeight)
{
    /// <summary>Fits a <paramref name="virtualWidth"/>×<paramref name="virtualHeight"/> screen into a window; an empty window gives scale 0.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(virtualWidth), $"Virtual screen must be positive, got {virtualWidth}x{virtualHeight}.");
        }

        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 0, virtualWidth, virtualHeight);
        }

        float scale = Math.Min(windowWidth / (float)virtualWidth, windowHeight / (float)virtualHeight);
        // Whole-pixel origin keeps the scissor rectangle and the drawn picture on the same pixels.
        float x = MathF.Floor((windowWidth - virtualWidth * scale) * 0.5f);
        float y = MathF.Floor((windowHeight - virtualHeight * scale) * 0.5f);
        return new Letterbox(x, y, scale, virtualWidth, virtualHeight);
    }

    /// <summary>True when nothing can be drawn (a minimised or 0×0 window).</summary>
    public bool IsEmpty => !(Scale > 0);

    /// <summary>Width of the picture in window pixels.</summary>
    public float Width => VirtualWidth * Scale;

    /// <summary>Height of the picture in window pixels.</summary>
    public float Height => VirtualHeight * Scale;

    /// <summary>The picture's rectangle in whole window pixels, for the scissor.</summary>
    public (int x, int y, int width, int height) PixelRect =>
        ((int)OffsetX, (int)OffsetY, (int)MathF.Round(Width), (int)MathF.Round(Height));

    /// <summary>
    /// Maps a window point (pixels, top-left origin) to the virtual screen (pixels, bottom-left origin).
    /// Points on the bars map outside 0..size; use <see cref="ContainsWindowPoint"/> to drop them.
    /// </summary>
    public Vector2 WindowToVirtual(Vector2 window)
    {
        if (IsEmpty)
        {
            return Vector2.Zero;
        }

        float vx = (window.X - OffsetX) / Scale;
        float vyDown = (window.Y - OffsetY) / Scale;
        return new Vector2(vx, VirtualHeight - vyDown);
    }

    /// <summary>Maps a virtual screen point (bottom-left origin) back to window pixels (top-left origin).</summary>
    public Vector2 VirtualToWindow(Vector2 screen) =>
        new(OffsetX + screen.X * Scale, OffsetY + (VirtualHeight - screen.Y) * Scale);

    /// <summary>Whether a window point lies on the picture rather than on a bar.</summary>
    public bool ContainsWindowPoint(Vector2 window) =>
        !IsEmpty && window.X >= OffsetX && window.Y >= OffsetY && window.X < OffsetX + Width && window.Y < OffsetY + Height;
}
