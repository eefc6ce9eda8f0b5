/*
 * Paints each icon on its own 96 pixel canvas and returns it as an image; the methods hold no
 * state between calls. Most objects go through Ink.Body, which takes the gradient's top and bottom
 * from the shape's bounds, while flat symbols are filled twice, first grown in the outline colour
 * and then at their own size. Coordinates are literal pixels with y running downwards.
 */
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>The small UI icons: energy, storage, and the three upgrades (cargo, shrink, offline).</summary>
internal static class IconPainter
{
    /// <summary>
    /// The drawing coordinates below are written for 96, with 48 as the middle, so another value
    /// here changes the canvas but does not scale the icons.
    /// </summary>
    public const int Size = 96;
    private static readonly Color s_outline = Color.FromHex(0x101626);

    public static ImageData Energy()
    {
        var c = new ArtCanvas(Size, Size);
        Shape bolt = Shape.Polygon(new(56, 6), new(20, 54), new(44, 54), new(36, 90), new(76, 38), new(51, 38), new(62, 6)).Grow(2);
        c.Glow(bolt, 9, Ink.Alpha(Color.FromHex(0xFFE04A), 0.55f));
        Ink.Body(c, bolt, Color.FromHex(0xFFF7A6), Color.FromHex(0xFFD21F), Color.FromHex(0xF08A00), Color.FromHex(0x5A2A00));
        return c.ToImage();
    }

    /// <summary>A golden four-pointed twinkle with a smaller one beside it, for the title's corner and the splash.</summary>
    public static ImageData Sparkle()
    {
        var c = new ArtCanvas(Size, Size);
        Ink.Sparkle(c, 44, 50, 34, Color.FromHex(0xFFF3B0));
        Ink.Sparkle(c, 44, 50, 18, Color.FromHex(0xFFFFFF));
        Ink.Sparkle(c, 78, 20, 12, Color.FromHex(0xFFE27A));
        return c.ToImage();
    }

    public static ImageData Storage()
    {
        var c = new ArtCanvas(Size, Size);
        Shape bay = Shape.Box(48, 54, 72, 58, 10);
        Ink.Body(c, bay, Color.FromHex(0xD6E4F5), Color.FromHex(0x8FA7C6), Color.FromHex(0x4E6384), s_outline);
        Shape mouth = Shape.Box(48, 34, 56, 12, 5);
        c.Fill(mouth, Color.FromHex(0x233250));
        for (int i = 0; i < 3; i++)
        {
            Shape slot = Shape.Box(28 + i * 20, 62, 14, 22, 4);
            // The first two slots are lit and the third is dark, so the store reads as partly
            // full. The slots are 14 wide and 20 apart, which leaves gaps of 6.
            c.Fill(slot, Color.FromHex(i < 2 ? 0x5EF2FFu : 0x2C3C5Eu));
            c.Rim(slot, 0, -2, 1, Ink.Alpha(s_outline, 0.4f));
        }

        return c.ToImage();
    }

    public static ImageData Cargo()
    {
        var c = new ArtCanvas(Size, Size);
        ItemPalette p = ItemPalette.Levels[0];
        // Each entry is a centre and a side length. The top box comes last because it reaches down
        // to y = 53 while the lower two start at 51, so it must cover them.
        foreach ((float x, float y, float s) in new[] { (30f, 68f, 34f), (66f, 68f, 34f), (48f, 38f, 30f) })
        {
            Shape box = Shape.Box(x, y, s, s, 5);
            Ink.Body(c, box, p.Light, p.Base, p.Dark, p.Outline, 2.5f);
            c.Fill(Shape.Box(x, y, s * 1.1f, 5, 2, -45).Intersect(box.Grow(-4)), Ink.Alpha(p.Dark, 0.7f));
        }

        Arrow(c, 78, 30, Color.FromHex(0x58E06A), Color.FromHex(0x1C7A2A));
        return c.ToImage();
    }

    public static ImageData Shrink()
    {
        var c = new ArtCanvas(Size, Size);
        Shape gem = Shape.Regular(48, 48, 17, 6);
        Ink.Body(c, gem, Color.FromHex(0xF0C8FF), Color.FromHex(0xB05CF0), Color.FromHex(0x5D1B94), s_outline, 2.5f);
        Color fill = Color.FromHex(0xFFFFFF);
        for (int i = 0; i < 4; i++)
        {
            // One arrow per diagonal, pointing inwards. For i = 0 the shaft runs from about (78,
            // 78) to (69, 69) and the tip is near (64, 64), at distance 22, outside the gem's
            // radius of 17.
            float a = (45f + i * 90f) * MathF.PI / 180f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            Shape shaft = Shape.Capsule(48 + dx * 42, 48 + dy * 42, 48 + dx * 30, 48 + dy * 30, 4);
            var tip = new Vector2(48 + dx * 22, 48 + dy * 22);
            var l = new Vector2(48 + dx * 33 - dy * 9, 48 + dy * 33 + dx * 9);
            var r = new Vector2(48 + dx * 33 + dy * 9, 48 + dy * 33 - dx * 9);
            // Shaft and head are joined before the outline is grown, otherwise the dark edge of
            // one would cut across the other.
            Shape arrow = shaft.Union(Shape.Polygon(tip, l, r).Grow(1.5f));
            c.Fill(arrow.Grow(2.5f), s_outline);
            c.Fill(arrow, fill);
        }

        return c.ToImage();
    }

    public static ImageData Offline()
    {
        var c = new ArtCanvas(Size, Size);
        // A second circle, up and to the right, bites into the first and leaves a crescent open to
        // the upper right.
        Shape moon = Shape.Circle(44, 50, 32).Subtract(Shape.Circle(62, 38, 26));
        c.Glow(moon, 9, Ink.Alpha(Color.FromHex(0xFFF2A0), 0.4f));
        Ink.Body(c, moon, Color.FromHex(0xFFFBE0), Color.FromHex(0xFFE07A), Color.FromHex(0xD9A21E), Color.FromHex(0x4A3000));
        Ink.Sparkle(c, 72, 66, 9, Color.FromHex(0xFFF6C0));
        Ink.Sparkle(c, 80, 22, 6, Color.white);
        return c.ToImage();
    }

    private static void Arrow(ArtCanvas c, float x, float y, Color fill, Color dark)
    {
        // Points up, since smaller y is higher. x and y are the middle of the arrow, which reaches
        // 20 above and 16 below before it is grown; the gradient uses the same two limits.
        Shape arrow = Shape.Polygon(new(x, y - 20), new(x + 15, y - 3), new(x + 6, y - 3), new(x + 6, y + 16), new(x - 6, y + 16), new(x - 6, y - 3), new(x - 15, y - 3)).Grow(1.5f);
        c.Fill(arrow.Grow(2.5f), s_outline);
        c.Fill(arrow, Paint.Vertical(fill, dark, y - 20, y + 16));
    }
}
