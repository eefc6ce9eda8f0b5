/*
 * Gathers draw commands in two reused arrays: AddSprite and AddUi append in call order, the spans
 * expose the filled part, and Clear empties both.
 */
namespace Skyhaul.Engine.Rendering;

/// <summary>What a backend draws for one frame: the camera, world sprites in draw order, then UI in draw order.</summary>
public sealed class RenderFrame
{
    private SpriteCommand[] _sprites = new SpriteCommand[1024];
    private UiCommand[] _ui = new UiCommand[256];

    public int SpriteCount { get; private set; }

    public int UiCount { get; private set; }

    /// <summary>
    /// Views the current array; a later AddSprite that grows it leaves this span on the old one.
    /// </summary>
    public ReadOnlySpan<SpriteCommand> Sprites => _sprites.AsSpan(0, SpriteCount);

    public ReadOnlySpan<UiCommand> Ui => _ui.AsSpan(0, UiCount);

    public bool HasCamera { get; internal set; }

    public Vector2 CameraPosition { get; internal set; }

    public float CameraHalfHeight { get; internal set; } = 5f;

    public Color Background { get; internal set; } = Color.black;

    internal void Clear()
    {
        // Uses the counts, so it must precede their reset; stale slots would keep sprites and
        // strings alive.
        Array.Clear(_sprites, 0, SpriteCount);
        Array.Clear(_ui, 0, UiCount);
        SpriteCount = 0;
        UiCount = 0;
    }

    internal void AddSprite(in SpriteCommand c)
    {
        // A 1025th sprite doubles 1024 slots to 2048.
        if (SpriteCount == _sprites.Length)
        {
            Array.Resize(ref _sprites, _sprites.Length * 2);
        }

        _sprites[SpriteCount++] = c;
    }

    internal void AddUi(in UiCommand c)
    {
        if (UiCount == _ui.Length)
        {
            Array.Resize(ref _ui, _ui.Length * 2);
        }

        _ui[UiCount++] = c;
    }
}
