/*
 * Turns a kind, a palette and a level into one finished picture. Draw asks Silhouette for the
 * kind's outline, lays the aura under it, hands over to that kind's own painter and lets ItemMarks
 * add the level's mark last. The painters fill from back to front and repeat many of the
 * silhouette's coordinates as literals, so a change to one usually needs the same change in the
 * other. The shape cache relies on a kind taking identical drawing steps at every level until
 * sharing is stopped.
 */
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>
/// Draws the eight cargo kinds, cheapest first: crate, barrel, capsule, flask, cube, satellite, ringed orb, gem.
/// Every kind keeps its silhouette across levels, so it is known at a glance; each level has its own material and
/// its own mark inside every item (a riveted band, a star seal, crystal veins, twinkles, a crown).
/// </summary>
internal static class ItemPainter
{
    /// <summary>
    /// C follows this value, but many coordinates below are literals for a 128 pixel canvas with
    /// its middle at 64, so changing it alone pulls the drawings apart.
    /// </summary>
    public const int Size = 128;
    private const float C = Size / 2f;

    /// <summary>The names of the kinds, cheapest first.</summary>
    public static readonly string[] KindNames = ["Crate", "Barrel", "Capsule", "Flask", "Cube", "Satellite", "Orb", "Gem"];

    /// <summary>
    /// One item picture with the mark of level <paramref name="level"/> (none below 1) on it; <paramref name="cache"/>
    /// is one per kind, shared by its levels, which take the same steps up to the mark.
    /// </summary>
    public static ImageData Draw(int kind, ItemPalette p, int level, ShapeCache? cache = null)
    {
        // The level does not choose the colours; they come only from p, so the caller has to pass
        // the palette that belongs to the level. With a cache, no step before StopSharing may
        // depend on either one, except in its colours.
        var c = new ArtCanvas(Size, Size, cache);
        Shape outline = Silhouette(kind);

        // Drawn even at strength 0 so that every level takes the same steps.
        c.Glow(outline.Grow(2f), 10f, Ink.Alpha(p.Aura, p.AuraStrength));

        // The numbers follow the order of KindNames and of Silhouette. A kind outside 0 to 6 is
        // drawn as a gem in both switches, so a new kind needs a case in each.
        switch (kind)
        {
            case 0: Crate(c, p, outline); break;
            case 1: Barrel(c, p, outline); break;
            case 2: Capsule(c, p, outline); break;
            case 3: Flask(c, p, outline); break;
            case 4: Cube(c, p, outline); break;
            case 5: Satellite(c, p, outline); break;
            case 6: Orb(c, p); break;
            default: Gem(c, p, outline); break;
        }

        // The level's mark differs from level to level: its steps must not share the kind's cache.
        c.StopSharing();
        // Takes the full outline, because the marks shrink it by 2.5 pixels themselves to stay
        // inside the edge. A level outside 1 to 5 matches no mark and leaves the picture as it is.
        ItemMarks.Draw(c, level, outline, p);
        return c.ToImage();
    }

    /// <summary>
    /// This one shape bounds the aura and the mark, and is the body that most painters fill. The
    /// barrel is an ellipse cut flat at y = 14 and 114; the flask is a round belly joined with a
    /// neck and a stopper.
    /// </summary>
    private static Shape Silhouette(int kind) => kind switch
    {
        0 => Shape.Box(C, C, 90, 90, 12),
        1 => Shape.Ellipse(C, C, 47, 66).Intersect(Shape.Box(C, C, 200, 100)),
        2 => Shape.Capsule(32, 90, 96, 38, 25),
        3 => Shape.Circle(C, 80, 38).Union(Shape.Box(C, 36, 24, 40, 4)).Union(Shape.Box(C, 17, 38, 11, 5)),
        4 => Shape.Regular(C, C, 56, 6),
        5 => SatelliteShape(),
        6 => Shape.Circle(C, C, 34).Union(OrbRing()),
        _ => Shape.Polygon(GemPoints()),
    };

    private static void Crate(ArtCanvas c, ItemPalette p, Shape s)
    {
        Ink.Body(c, s, p.Light, p.Base, p.Dark, p.Outline);
        Shape inner = Shape.Box(C, C, 62, 62, 5);
        c.Fill(inner, Ink.Alpha(p.Dark, 0.45f));
        c.Rim(inner, 0, 3, 1.5f, Ink.Alpha(p.Outline, 0.5f));
        Shape plank = Shape.Box(C, C, 96, 15, 3, -45).Intersect(inner.Grow(1));
        Ink.Solid(c, plank, p.Light, p.Base, p.Dark, 30, 98);
        c.Stroke(plank, 1.5f, Ink.Alpha(p.Outline, 0.6f));
        // The crate spans 19 to 109 and its inner panel 33 to 95, so a bolt at 25 or 103 sits near
        // the middle of the 14 pixel frame.
        foreach ((float x, float y) in new[] { (25f, 25f), (103f, 25f), (25f, 103f), (103f, 103f) })
        {
            Shape bolt = Shape.Circle(x, y, 4.5f);
            c.Fill(bolt.Grow(1.5f), Ink.Alpha(p.Outline, 0.7f));
            c.Fill(bolt, Paint.Radial(p.Accent, p.Dark, x - 1.5f, y - 1.5f, 6));
        }
    }

    private static void Barrel(ArtCanvas c, ItemPalette p, Shape s)
    {
        Ink.Body(c, s, p.Light, p.Base, p.Dark, p.Outline);
        foreach (float x in new[] { 42f, 64f, 86f })
        {
            c.Fill(Shape.Box(x, C, 2.5f, 100).Intersect(s.Grow(-3)), Ink.Alpha(p.Outline, 0.25f));
        }

        foreach (float y in new[] { 33f, 95f })
        {
            // Clipped to the body grown by 1, so the hoop bites slightly into the outline and
            // seems to wrap round the barrel, while the staves stop 3 pixels inside it.
            Shape hoop = Shape.Box(C, y, 130, 10).Intersect(s.Grow(1));
            Ink.Solid(c, hoop, p.Accent, p.Dark, p.Outline, y - 5, y + 5);
        }

        Shape lid = Shape.Ellipse(C, 17, 27, 5);
        c.Fill(lid, Ink.Alpha(p.Dark, 0.7f));
        c.Stroke(lid, 1.5f, Ink.Alpha(p.Accent, 0.6f));
        c.Fill(Shape.Capsule(36, 46, 34, 80, 3.5f), new Color(1, 1, 1, 0.35f));
    }

    private static void Capsule(ArtCanvas c, ItemPalette p, Shape s)
    {
        c.Backing(s, p.Outline, 3);
        // The tilt of the silhouette's axis from (32, 90) to (96, 38): atan(-52 / 64) is about
        // -39.1 degrees. Move those end points and this angle must be worked out again.
        const float angle = -39.1f;
        // A box 100 long, pushed about 50 pixels along the axis, has its near edge at the middle
        // of the picture, so clipping it leaves the upper right half. The dark band drawn later
        // covers the seam.
        Shape far = Shape.Box(C + 39f, C - 32f, 100, 120, 0, angle).Intersect(s);
        Shape near = s.Subtract(far);
        Ink.Solid(c, near, p.Light, p.Base, p.Dark, 40, 116);
        Ink.Solid(c, far, Color.white, p.Accent, Color.Lerp(p.Accent, p.Base, 0.6f), 12, 88);
        c.Fill(Shape.Box(C, C, 3, 52, 1, angle).Intersect(s), Ink.Alpha(p.Outline, 0.7f));
        c.Fill(Shape.Capsule(30, 78, 88, 30, 4.5f).Intersect(s.Grow(-6)), new Color(1, 1, 1, 0.55f));
    }

    private static void Flask(ArtCanvas c, ItemPalette p, Shape s)
    {
        c.Backing(s, p.Outline, 3);
        c.Fill(s, Paint.Vertical(Color.Lerp(p.Dark, p.Outline, 0.5f), Color.Lerp(p.Dark, p.Base, 0.3f), 10, 118));
        // The box starts at y = 78 and the circle reaches up to 77, so the liquid's top is almost
        // level. The pale ellipse stroked at 78 marks that surface and has to move with it.
        Shape liquid = s.Grow(-4).Intersect(Shape.Box(C, 100, 120, 44).Union(Shape.Circle(C, 125, 48)));
        Ink.Solid(c, liquid, p.Accent, p.Light, p.Base, 76, 116);
        c.Stroke(Shape.Ellipse(C, 78, 33, 4).Intersect(liquid.Grow(1)), 2, Ink.Alpha(Color.white, 0.6f));
        foreach ((float x, float y, float r) in new[] { (52f, 95f, 4f), (72f, 101f, 3f), (62f, 88f, 2.5f), (80f, 90f, 2f) })
        {
            c.Fill(Shape.Circle(x, y, r), Ink.Alpha(Color.white, 0.75f));
        }

        c.Fill(Shape.Box(C, 17, 38, 11, 5), Paint.Vertical(p.Light, p.Dark, 12, 22));
        c.Fill(Shape.Capsule(43, 68, 39, 88, 4).Union(Shape.Capsule(60, 24, 60, 46, 2.5f)), Ink.Alpha(Color.white, 0.6f));
        c.Rim(s, 0, -3, 1.5f, Ink.Alpha(p.Outline, 0.5f));
    }

    private static void Cube(ArtCanvas c, ItemPalette p, Shape s)
    {
        c.Backing(s, p.Outline, 3);
        var top = new Vector2(C, 8);
        // These corners are those of the six-sided silhouette with radius 56: 64 + 56 * cos 30 is
        // about 112.5 and 64 - 56 * sin 30 is 36. They must follow that radius, or the faces no
        // longer meet the outline.
        var ur = new Vector2(112.5f, 36);
        var lr = new Vector2(112.5f, 92);
        var bottom = new Vector2(C, 120);
        var ll = new Vector2(15.5f, 92);
        var ul = new Vector2(15.5f, 36);
        var mid = new Vector2(C, C);
        // The top face is the lightest, the left one is in the middle and the right one is
        // darkest, in keeping with light from the top left. Each gradient spans its own face from
        // highest to lowest corner.
        Face(c, Shape.Polygon(top, ur, mid, ul), p.Accent, p.Light, 8, 64, p);
        Face(c, Shape.Polygon(ul, mid, bottom, ll), p.Base, Color.Lerp(p.Base, p.Dark, 0.35f), 36, 120, p);
        Face(c, Shape.Polygon(mid, ur, lr, bottom), Color.Lerp(p.Base, p.Dark, 0.6f), p.Dark, 36, 120, p);
        Color edge = Ink.Alpha(p.Accent, 0.7f);
        c.Fill(Shape.Capsule(C, C, C, 118, 1.2f), edge);
        c.Fill(Shape.Capsule(C, C, 18, 37, 1.2f), edge);
        c.Fill(Shape.Capsule(C, C, 110, 37, 1.2f), edge);
        c.Rim(s, 1.5f, 3f, 1.5f, new Color(1, 1, 1, 0.4f));
    }

    private static void Face(ArtCanvas c, Shape face, Color from, Color to, float y0, float y1, ItemPalette p)
    {
        c.Fill(face, Paint.Vertical(from, to, y0, y1));
        Shape inset = face.Grow(-9);
        c.Stroke(inset, 2f, Ink.Alpha(p.Outline, 0.3f));
    }

    /// <summary>
    /// Satellite paints these same parts again one by one with the same numbers; keep the two in
    /// step, or parts will stick out of the backing.
    /// </summary>
    private static Shape SatelliteShape() =>
        Shape.Box(C, 76, 32, 40, 7)
            .Union(Shape.Box(27, 76, 38, 28, 3)).Union(Shape.Box(101, 76, 38, 28, 3))
            .Union(Shape.Box(C, 76, 84, 6))
            .Union(Shape.Capsule(C, 56, C, 36, 2.5f)).Union(Shape.Circle(C, 32, 6))
            .Union(Shape.Ellipse(C, 56, 16, 7));

    private static void Satellite(ArtCanvas c, ItemPalette p, Shape s)
    {
        c.Backing(s, p.Outline, 3);
        c.Fill(Shape.Box(C, 76, 84, 6), p.Dark);
        c.Fill(Shape.Capsule(C, 56, C, 36, 2.5f), p.Base);
        Color lamp = Color.Lerp(p.Accent, Color.white, 0.5f);
        c.Glow(Shape.Circle(C, 32, 6), 6, Ink.Alpha(lamp, 0.6f));
        c.Fill(Shape.Circle(C, 32, 6), Paint.Radial(Color.white, p.Light, C - 2, 30, 7));
        foreach (float x in new[] { 27f, 101f })
        {
            Shape panel = Shape.Box(x, 76, 38, 28, 3);
            c.Fill(panel, Paint.Linear(Color.Lerp(p.Dark, p.Outline, 0.3f), Color.Lerp(p.Base, p.Dark, 0.3f), x - 19, 62, x + 19, 90));
            for (int i = -1; i <= 1; i++)
            {
                // Lines at x - 9.5, x and x + 9.5 divide the 38 pixel panel into four equal
                // columns; for x = 27 they are at 17.5, 27 and 36.5.
                c.Fill(Shape.Box(x + i * 9.5f, 76, 1.5f, 28), Ink.Alpha(p.Light, 0.45f));
            }

            c.Fill(Shape.Box(x, 76, 38, 1.5f), Ink.Alpha(p.Light, 0.45f));
            c.Rim(panel, 1, 2, 1, Ink.Alpha(Color.white, 0.4f));
        }

        // The dish comes after the mast, to hide its foot, and before the body, whose outline
        // starts at y = 54 and covers the dish's lower part.
        Shape dish = Shape.Ellipse(C, 56, 16, 7);
        Ink.Solid(c, dish, p.Accent, p.Light, p.Base, 49, 63);
        Shape body = Shape.Box(C, 76, 32, 40, 7);
        c.Fill(body.Grow(2), p.Outline);
        Ink.Solid(c, body, p.Light, p.Base, p.Dark, 56, 96);
        c.Fill(Shape.Circle(C, 78, 6), Paint.Radial(Color.white, p.Accent, C - 2, 76, 8));
    }

    /// <summary>
    /// Shared by Silhouette and Orb so that the outline and the painted ring agree. The -22 degrees
    /// are repeated in Orb for the cut and the bands.
    /// </summary>
    private static Shape OrbRing() => Shape.Ellipse(C, C, 60, 17).Shell(9).Rotate(C, C, -22);

    private static void Orb(ArtCanvas c, ItemPalette p)
    {
        Shape ring = OrbRing();
        Shape sphere = Shape.Circle(C, C, 34);
        // A box whose lower edge passes through the centre, turned like the ring, splits it along
        // its long axis. The upper half is painted before the sphere and the lower half after it,
        // which makes the ring pass round the sphere.
        Shape back = ring.Intersect(Shape.Box(C, C - 40, 200, 80).Rotate(C, C, -22));
        Shape front = ring.Subtract(back);
        c.Shadow(sphere.Union(ring), 0, 3, 4, Ink.Shade);
        c.Fill(ring.Grow(2.5f), p.Outline);
        c.Fill(back, Paint.Linear(p.Base, p.Dark, 4, C, 124, C));
        c.Fill(sphere.Grow(3), p.Outline);
        c.Fill(sphere, Paint.Radial(Color.Lerp(p.Light, p.Accent, 0.3f), p.Dark, 52, 50, 50));
        foreach ((float y, float h) in new[] { (52f, 6f), (68f, 9f), (84f, 5f) })
        {
            c.Fill(Shape.Box(C, y, 80, h, 3, -22).Intersect(sphere), Ink.Alpha(p.Base, 0.55f));
        }

        c.Rim(sphere, 0, -4, 2, Ink.Alpha(p.Outline, 0.45f));
        c.Fill(Shape.Ellipse(50, 44, 10, 6).Rotate(50, 44, -35), Ink.Alpha(Color.white, 0.6f));
        c.Fill(front.Grow(2.5f), p.Outline);
        c.Fill(front, Paint.Linear(p.Light, p.Base, 4, C, 124, C));
        c.Fill(Shape.Ellipse(C, C, 60, 17).Shell(2).Rotate(C, C, -22).Intersect(front), Ink.Alpha(p.Accent, 0.7f));
    }

    private static Vector2[] GemPoints() => new[]
    {
        new Vector2(38, 28), new Vector2(90, 28), new Vector2(115, 54), new Vector2(C, 118), new Vector2(13, 54),
    };

    private static void Gem(ArtCanvas c, ItemPalette p, Shape s)
    {
        c.Backing(s, p.Outline, 3);
        // t1, t2, g2, b and g1 repeat GemPoints, while m1 and m2 split the widest line at y = 54.
        // The six facets cover the outline without overlapping, so a moved corner has to be
        // changed in both places.
        Vector2 t1 = new(38, 28), t2 = new(90, 28), g1 = new(13, 54), g2 = new(115, 54), m1 = new(45, 54), m2 = new(83, 54), b = new(C, 118);
        c.Fill(Shape.Polygon(t1, m1, g1), p.Light);
        c.Fill(Shape.Polygon(t1, t2, m2, m1), Paint.Vertical(Color.white, p.Accent, 28, 54));
        c.Fill(Shape.Polygon(t2, g2, m2), p.Base);
        c.Fill(Shape.Polygon(g1, m1, b), Paint.Vertical(p.Base, p.Dark, 54, 118));
        c.Fill(Shape.Polygon(m1, m2, b), Paint.Vertical(p.Light, p.Base, 54, 118));
        c.Fill(Shape.Polygon(m2, g2, b), Paint.Vertical(p.Dark, Color.Lerp(p.Dark, p.Outline, 0.4f), 54, 118));
        Color line = Ink.Alpha(p.Accent, 0.55f);
        foreach ((Vector2 u, Vector2 v) in new[] { (t1, m1), (t2, m2), (g1, g2), (m1, b), (m2, b) })
        {
            c.Fill(Shape.Capsule(u.X, u.Y, v.X, v.Y, 0.8f).Intersect(s), line);
        }

        Ink.Sparkle(c, 50, 38, 9, Color.white);
    }
}
