using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>
/// The mark each item level puts on all its items, so the album's pages (and a round's field) differ by more than
/// colour: silver bolted plates, a gold star seal, emerald crystal veins, sapphire sparks, an amethyst crown. Bronze,
/// the first level, is left plain. Every mark is clipped to the kind's silhouette: the outline stays the kind's, and
/// only the enemy's reads as spiked.
/// </summary>
internal static class ItemMarks
{
    private const float C = ItemPainter.Size / 2f;

    public static void Draw(ArtCanvas c, int level, Shape body, ItemPalette p)
    {
        Shape inside = body.Grow(-2.5f);
        switch (level)
        {
            case 1: Plates(c, p, inside); break;
            case 2: Seal(c, p, inside); break;
            case 3: Veins(c, p, inside); break;
            case 4: Sparks(c, p, inside); break;
            case 5: Crown(c, p, inside); break;
        }
    }

    // A riveted band across the middle.
    private static void Plates(ArtCanvas c, ItemPalette p, Shape inside)
    {
        Shape band = Shape.Box(C, C + 6, 160, 14, 0, -18).Intersect(inside);
        c.Fill(band.Grow(1.5f).Intersect(inside), Ink.Alpha(p.Outline, 0.75f));
        Ink.Solid(c, band, Color.white, p.Light, p.Base, C - 4, C + 16);
        foreach (float x in new[] { 34f, C, 94f })
        {
            float y = C + 6 + (x - C) * -0.325f;
            c.Fill(Shape.Circle(x, y, 2.4f).Intersect(inside), Ink.Alpha(p.Outline, 0.85f));
        }
    }

    // A round seal with a star, low on the body.
    private static void Seal(ArtCanvas c, ItemPalette p, Shape inside)
    {
        Shape seal = Shape.Circle(C + 14, C + 18, 15);
        c.Fill(seal.Grow(2.5f).Intersect(inside), p.Outline);
        c.Fill(seal.Intersect(inside), Paint.Radial(p.Accent, p.Dark, C + 10, C + 13, 18));
        Shape star = Shape.Star(C + 14, C + 18, 10, 4f, 5).Intersect(inside);
        c.Fill(star, Paint.Vertical(Color.white, p.Light, C + 8, C + 28));
    }

    // Crystal veins running through the body.
    private static void Veins(ArtCanvas c, ItemPalette p, Shape inside)
    {
        foreach ((float ax, float ay, float bx, float by, float w) in new[] { (20f, 30f, 70f, 80f, 3f), (70f, 80f, 108f, 70f, 2.2f), (70f, 80f, 76f, 116f, 2.6f), (44f, 54f, 60f, 26f, 1.8f) })
        {
            Shape vein = Shape.Capsule(ax, ay, bx, by, w).Intersect(inside);
            c.Fill(vein.Grow(1.2f).Intersect(inside), Ink.Alpha(p.Outline, 0.5f));
            c.Fill(vein, Ink.Alpha(Color.Lerp(p.Accent, Color.white, 0.5f), 0.95f));
        }

        Shape gem = Shape.Regular(70, 80, 7, 6).Intersect(inside);
        c.Fill(gem.Grow(1.5f).Intersect(inside), p.Outline);
        c.Fill(gem, Paint.Vertical(Color.white, p.Base, 73, 87));
    }

    // Twinkles on the body, as if it caught starlight.
    private static void Sparks(ArtCanvas c, ItemPalette p, Shape inside)
    {
        foreach ((float x, float y, float r) in new[] { (46f, 44f, 11f), (84f, 86f, 8f), (86f, 46f, 5.5f), (44f, 88f, 5f) })
        {
            Shape s = Shape.Star(x, y, r, r * 0.22f, 4).Intersect(inside);
            c.Fill(s, Ink.Alpha(Color.white, 0.95f));
        }

        c.Stroke(Shape.Ellipse(C, C, 44, 16).Rotate(C, C, 28).Intersect(inside), 1.4f, Ink.Alpha(p.Light, 0.6f));
    }

    // A small golden crown in the middle of the body.
    private static void Crown(ArtCanvas c, ItemPalette p, Shape inside)
    {
        Shape crown = Shape.Polygon(new(48, 74), new(49, 52), new(57, 62), new(C, 48), new(71, 62), new(79, 52), new(80, 74));
        c.Fill(crown.Grow(2.2f).Intersect(inside), Color.FromHex(0x3A2300));
        c.Fill(crown.Intersect(inside), Paint.Vertical(Color.FromHex(0xFFF4B0), Color.FromHex(0xF2B81E), 48, 74));
        foreach (float x in new[] { 54f, C, 74f })
        {
            c.Fill(Shape.Circle(x, 68, 2.4f).Intersect(inside), p.Accent);
        }
    }
}
