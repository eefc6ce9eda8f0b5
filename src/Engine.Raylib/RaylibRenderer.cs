using Raylib_cs;
using Skyhaul.Engine.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Skyhaul.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderFrame"/> into the window's letterbox: straight to the window through a 2D camera that
/// scales the virtual screen, clipped by a scissor (cheaper than an off-screen target). World sprites first, UI on top.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    // Below half the virtual size (a window under 360x640) sprites shrink enough for plain bilinear sampling to
    // show jagged, crawling edges; above it the mip levels cost time and look the same.
    private const float MipLevelsBelowScale = 0.5f;

    private readonly TextureCache _textures = new();
    private readonly FontSet _font;
    // The eight directions of the outline's copies, so a frame does no trigonometry for them.
    private byte[] _utf8 = new byte[256];

    private static readonly Vector2[] s_outlineDirections = Enumerable.Range(0, 8)
        .Select(d => new Vector2(MathF.Cos(d * MathF.PI / 4f), MathF.Sin(d * MathF.PI / 4f)))
        .ToArray();

    private readonly Dictionary<(string text, int size, int width, bool wrap), (string text, float widthPerSize)[]> _layouts = new();
    private readonly Dictionary<(string text, int size, int minSize, (int width, int height) box, bool wrap), float> _fitSizes = new();
    private readonly List<string> _lineBuffer = new();
    private BlendMode _blend = BlendMode.Alpha;

    /// <summary>Loads the font, rasterised beforehand by <see cref="FontSet.Prepare"/>; needs the window to exist.</summary>
    internal RaylibRenderer(Task<FontSet.Prepared> font)
    {
        _font = FontSet.Load(font.GetAwaiter().GetResult());
    }

    /// <summary>Which font the UI uses (a file path, or "built-in").</summary>
    public string FontDescription => _font.Description;

    /// <summary>The UI font, for drawing outside the game's frame (the figures overlay).</summary>
    internal Font Font => _font.Font;

    /// <summary>
    /// Gives the driver the textures of <paramref name="frame"/> it does not have yet, outside a draw; true when it
    /// had to. An upload is long (the atlas takes tens of milliseconds), so a picture drawn after it would show the
    /// game as it was before it.
    /// </summary>
    public bool UploadNewTextures(RenderFrame frame)
    {
        bool uploaded = false;
        // Nearly everything is drawn from one atlas: a texture just seen needs no lookup.
        Texture? seen = null;
        foreach (ref readonly SpriteCommand s in frame.Sprites)
        {
            uploaded |= Upload(s.Sprite.texture, ref seen);
        }

        foreach (ref readonly UiCommand ui in frame.Ui)
        {
            if (!ui.IsText && ui.Sprite is { } sprite)
            {
                uploaded |= Upload(sprite.texture, ref seen);
            }
        }

        return uploaded;
    }

    private bool Upload(Texture texture, ref Texture? seen)
    {
        if (ReferenceEquals(texture, seen))
        {
            return false;
        }

        seen = texture;
        return _textures.Upload(texture);
    }

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderFrame frame, Letterbox box)
    {
        ClearBackground(RColor.Black);
        if (box.IsEmpty)
        {
            return;
        }

        (int sx, int sy, int sw, int sh) = box.PixelRect;
        if (sw <= 0 || sh <= 0)
        {
            return;
        }

        _textures.MinifyThroughMipLevels(box.Scale < MipLevelsBelowScale);
        var camera = new Camera2D(new Vector2(box.OffsetX, box.OffsetY), Vector2.Zero, 0f, box.Scale);
        BeginScissorMode(sx, sy, sw, sh);
        BeginMode2D(camera);
        _blend = BlendMode.Alpha;
        BeginBlendMode(_blend);
        int vw = box.VirtualWidth, vh = box.VirtualHeight;
        DrawRectangleRec(new Rectangle(0, 0, vw, vh), frame.HasCamera ? Colors.Straight(frame.Background with { a = 1f }) : RColor.Black);
        if (frame.HasCamera)
        {
            DrawSprites(frame, vw, vh);
        }

        foreach (ref readonly UiCommand ui in frame.Ui)
        {
            if (ui.IsText)
            {
                DrawText(ui, vh);
            }
            else
            {
                DrawImage(ui, vh);
            }
        }

        EndBlendMode();
        EndMode2D();
        EndScissorMode();
    }

    private void SetBlend(BlendMode mode)
    {
        if (_blend != mode)
        {
            _blend = mode;
            BeginBlendMode(mode);
        }
    }

    private void DrawSprites(RenderFrame frame, int vw, int vh)
    {
        float ppu = vh / (2f * frame.CameraHalfHeight);
        Vector2 cam = frame.CameraPosition;
        float halfW = vw * 0.5f, halfH = vh * 0.5f;
        foreach (ref readonly SpriteCommand s in frame.Sprites)
        {
            float w = MathF.Abs(s.Size.X) * ppu, h = MathF.Abs(s.Size.Y) * ppu;
            float x = (s.Center.X - cam.X) * ppu + halfW;
            float y = halfH - (s.Center.Y - cam.Y) * ppu;
            float reach = (w + h) * 0.5f;
            if (x + reach < 0 || x - reach > vw || y + reach < 0 || y - reach > vh)
            {
                continue;
            }

            RectInt r = s.Sprite.rect;
            bool flipX = s.FlipX ^ (s.Size.X < 0), flipY = s.FlipY ^ (s.Size.Y < 0);
            var source = new Rectangle(r.x, r.y, flipX ? -r.width : r.width, flipY ? -r.height : r.height);
            // Premultiplied texels: "add colours" is the additive blend, "alpha premultiply" the normal one.
            SetBlend(s.Additive ? BlendMode.AddColors : BlendMode.AlphaPremultiply);
            DrawTexturePro(_textures.Get(s.Sprite.texture), source, new Rectangle(x, y, w, h), new Vector2(w * 0.5f, h * 0.5f), -s.Rotation, Colors.Premultiplied(s.Color));
        }
    }

    private void DrawImage(in UiCommand ui, int vh)
    {
        var dest = new Rectangle(ui.Min.X, vh - ui.Min.Y - ui.Size.Y, ui.Size.X, ui.Size.Y);
        SetBlend(BlendMode.AlphaPremultiply);
        RColor tint = Colors.Premultiplied(ui.Color);
        if (ui.Sprite is null)
        {
            DrawRectangleRec(dest, tint);
            return;
        }

        Texture2D tex = _textures.Get(ui.Sprite.texture);
        RectInt r = ui.Sprite.rect;
        if (ui.Border == Vector4.Zero)
        {
            DrawTexturePro(tex, new Rectangle(r.x, r.y, r.width, r.height), dest, Vector2.Zero, 0f, tint);
            return;
        }

        NineSlice.Draw(tex, r, ui.Border, ui.BorderScale, dest, tint);
    }

    private void DrawText(in UiCommand ui, int vh)
    {
        if (ui.FontSize <= 0.5f || string.IsNullOrEmpty(ui.Text))
        {
            return;
        }

        SetBlend(BlendMode.Alpha);
        Font font = _font.Font;
        float size = ui.FontSize;
        if (ui.MinFontSize > 0 && ui.MinFontSize < size)
        {
            size = FitSize(ui, font);
        }

        float spacing = size * _font.SpacingPerSize;
        (string text, float widthPerSize)[] lines = Layout(ui.Text, size, ui.Size.X, ui.Wrap, font, spacing);
        float lineHeight = size * TextLayout.LineHeightPerSize;
        float blockHeight = lineHeight * lines.Length;
        float top = TextLayout.AlignTop(ui.Alignment, vh - ui.Min.Y - ui.Size.Y, ui.Size.Y, blockHeight);
        RColor color = Colors.Straight(ui.Color);
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(color.A * (ui.Shadow ? 0.95f : 0.7f)));
        float o = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < lines.Length; i++)
        {
            (string line, float widthPerSize) = lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var pos = new Vector2(TextLayout.AlignX(ui.Alignment, ui.Min.X, ui.Size.X, widthPerSize * size), top + i * lineHeight + (lineHeight - size) * 0.5f);
            DrawLine(font, line, pos, size, spacing, o, ui.Shadow, ui.Outline, color, shadow);
        }
    }

    // The line is turned into UTF-8 once, into a buffer kept for the next, and every copy (shadow, outline, face) is
    // drawn from it: the string overload converts on every call, which made garbage of every outlined text each frame.
    private unsafe void DrawLine(Font font, string line, Vector2 pos, float size, float spacing, float o, bool drop, bool outline, RColor color, RColor shade)
    {
        int needed = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        int n = System.Text.Encoding.UTF8.GetBytes(line, 0, line.Length, _utf8, 0);
        _utf8[n] = 0;
        fixed (byte* p = _utf8)
        {
            var text = (sbyte*)p;
            if (drop)
            {
                var dropColor = new RColor((byte)10, (byte)14, (byte)34, (byte)(color.A * 0.9f));
                DrawTextEx(font, text, pos + new Vector2(o * 1.4f, o * 1.8f), size, spacing, dropColor);
            }

            if (outline)
            {
                foreach (Vector2 direction in s_outlineDirections)
                {
                    DrawTextEx(font, text, pos + direction * o, size, spacing, shade);
                }
            }

            DrawTextEx(font, text, pos, size, spacing, color);
        }
    }

    // A shrinking text is measured at several sizes; its answer is kept like a layout.
    private float FitSize(in UiCommand ui, Font font)
    {
        var key = (ui.Text!, (int)(ui.FontSize * 4), (int)ui.MinFontSize * 4, ((int)ui.Size.X, (int)ui.Size.Y), ui.Wrap);
        if (!_fitSizes.TryGetValue(key, out float size))
        {
            if (_fitSizes.Count > 256)
            {
                _fitSizes.Clear();
            }

            size = MeasureFit(ui, font);
            _fitSizes[key] = size;
        }

        return size;
    }

    // Apart from the lookup, as with Measure: the closure would otherwise be allocated on every call.
    private float MeasureFit(in UiCommand ui, Font font)
    {
        float spacingPerSize = _font.SpacingPerSize;
        return TextLayout.FitSize(ui.Text!, ui.Wrap, ui.Size.X, ui.Size.Y, ui.FontSize, ui.MinFontSize, (s, px) => MeasureTextEx(font, s, px, px * spacingPerSize).X);
    }

    // Measuring costs a text conversion per call, so each line is measured once per layout, not every frame. A width
    // grows in step with the size (spacing included), so one measure serves every size that shares the layout.
    private (string text, float widthPerSize)[] Layout(string text, float size, float width, bool wrap, Font font, float spacing)
    {
        var key = (text, (int)(size * 4), wrap ? (int)width : 0, wrap);
        if (_layouts.TryGetValue(key, out (string text, float widthPerSize)[]? lines))
        {
            return lines;
        }

        if (_layouts.Count > 2048)
        {
            // Texts that change every frame (counters) would otherwise grow this without end.
            _layouts.Clear();
        }

        lines = Measure(text, size, width, wrap, font, spacing);
        _layouts[key] = lines;
        return lines;
    }

    // Apart from the lookup: the measuring closure would otherwise be allocated on every call, found or not.
    private (string text, float widthPerSize)[] Measure(string text, float size, float width, bool wrap, Font font, float spacing)
    {
        _lineBuffer.Clear();
        TextLayout.Lines(text, wrap, width, s => MeasureTextEx(font, s, size, spacing).X, _lineBuffer);
        return _lineBuffer.Select(line => (line, MeasureTextEx(font, line, size, spacing).X / size)).ToArray();
    }

    /// <inheritdoc cref="TextureCache.ReleaseUploadedPixels"/>
    public void ReleaseUploadedPixels() => _textures.ReleaseUploadedPixels();

    public void Dispose()
    {
        _textures.Dispose();
        _font.Dispose();
    }
}
