using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>Colour helpers and the shared lighting of the game's drawn objects (light from the top left).</summary>
internal static class Ink
{
    public static readonly Color Shade = new(0f, 0f, 0f, 0.35f);

    public static Color Alpha(Color c, float a) => new(c.r, c.g, c.b, a);

    /// <summary>
    /// Paints a solid object: soft drop shadow, dark outline, a three-tone vertical gradient, a shaded lower rim
    /// and a lit upper rim.
    /// </summary>
    public static void Body(ArtCanvas c, Shape s, Color light, Color mid, Color dark, Color outline, float outlineWidth = 3f)
    {
        var (_, top, _, bottom) = s.Bounds;
        c.Solid(s, light, mid, dark, top, bottom, outline, outlineWidth, shadow: true);
    }

    /// <summary>The gradient and rims of <see cref="Body"/> without shadow and outline, for parts of an object.</summary>
    public static void Solid(ArtCanvas c, Shape s, Color light, Color mid, Color dark, float top, float bottom) =>
        c.Solid(s, light, mid, dark, top, bottom, default, 0f, shadow: false);

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(ArtCanvas c, float x, float y, float size, Color col)
    {
        Shape s = Shape.Star(x, y, size, size * 0.22f, 4);
        c.Glow(s, size * 0.6f, Alpha(col, 0.35f));
        c.Fill(s, col);
    }
}
