/*
 * Draws the interface pictures from fixed pixel coordinates. Each public method creates a canvas,
 * builds its shapes, paints them from back to front and returns the finished image, so the order
 * of the calls decides what covers what. Gradient rows and corner constants are worked out by hand
 * from the shape sizes, so a resized shape needs those numbers changed with it.
 */
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>Panels and buttons, drawn to be nine-sliced, plus the multiplier badge and the tap hint.</summary>
internal static class UiPainter
{
    public const int PanelSize = 96;
    /// <summary>
    /// The panel's left edge is at 3 and its radius is 26, so the curve ends at 29 and a 30 pixel
    /// corner slice holds all of it.
    /// </summary>
    public const float PanelCorner = 30f;
    public const int ButtonWidth = 192;
    public const int ButtonHeight = 96;
    /// <summary>
    /// The face starts at x = 5 with radius 32, so its curve ends at 37, inside this inset.
    /// </summary>
    public const float ButtonCorner = 40f;

    /// <summary>Left inset of the ad button that holds its play icon, kept unstretched by nine-slicing.</summary>
    public const float AdIconInset = 92f;

    private static readonly Color s_outline = Color.FromHex(0x0E1426);

    public static ImageData Panel()
    {
        var c = new ArtCanvas(PanelSize, PanelSize);
        Shape s = Shape.Box(48, 48, 90, 90, 26);
        c.Fill(s.Grow(2), Ink.Alpha(Color.FromHex(0x8FB4FF), 0.55f));
        // Rows 3 to 93 are the box's own top and bottom, 48 - 45 and 48 + 45.
        c.Fill(s, Paint.Vertical(Color.FromHex(0x22325C, 0.96f), Color.FromHex(0x141D3A, 0.96f), 3, 93));
        c.Rim(s, 0, 4, 2, Ink.Alpha(Color.white, 0.18f));
        c.Rim(s, 0, -3, 2, Ink.Alpha(Color.black, 0.25f));
        return c.ToImage();
    }

    /// <summary>
    /// A glossy pill button with a darker lip below; <paramref name="adIcon"/> adds a play badge on the left.
    /// Buttons share their steps, so one <paramref name="cache"/> serves them all.
    /// </summary>
    public static ImageData Button(uint light, uint dark, uint lip, bool adIcon, ShapeCache? cache = null)
    {
        // The cache matches a step by number, pixel box and length, not by shape. Share one only
        // between pictures that paint the same shapes in the same order; colours may differ.
        var c = new ArtCanvas(ButtonWidth, ButtonHeight, cache);
        Shape face = Shape.Box(96, 43, 182, 74, 32);
        Shape lipShape = face.Move(0, 7);
        c.Shadow(lipShape, 0, 3, 4, new Color(0, 0, 0, 0.3f));
        // Face and lip are joined before growing, so a single outline runs round both.
        c.Fill(face.Union(lipShape).Grow(2.5f), s_outline);
        c.Fill(lipShape, Color.FromHex(lip));
        c.Fill(face, Paint.Vertical(Color.FromHex(light), Color.FromHex(dark), 6, 80));
        // The gloss covers rows 12 to 36 and is clipped to the face shrunk by 4, which keeps it
        // off the curved edge.
        c.Fill(Shape.Box(96, 24, 160, 24, 12).Intersect(face.Grow(-4)), Paint.Vertical(new Color(1, 1, 1, 0.45f), new Color(1, 1, 1, 0.05f), 12, 36));
        c.Rim(face, 0, -3, 1.5f, Ink.Alpha(Color.FromHex(lip), 0.6f));
        // The icon's steps come last, so the step numbers before them are the same with and
        // without it.
        if (adIcon)
        {
            const float x = 50f, y = 43f;
            Shape disc = Shape.Circle(x, y, 24);
            c.Fill(disc.Grow(2), Ink.Alpha(s_outline, 0.5f));
            c.Fill(disc, Paint.Vertical(Color.white, Color.FromHex(0xE6ECF5), y - 24, y + 24));
            // The triangle spans x 43 to 63, but its centroid is near 49.7, so it looks centred on
            // the disc. Grow rounds its points.
            Shape play = Shape.Polygon(new Vector2(x - 7, y - 12), new Vector2(x + 13, y), new Vector2(x - 7, y + 12)).Grow(2);
            c.Fill(play, Color.FromHex(dark));
        }

        return c.ToImage();
    }

    /// <summary>A starburst badge showing "x3" made of strokes, for the tripled reward.</summary>
    public static ImageData Multiplier()
    {
        var c = new ArtCanvas(160, 128);
        Shape burst = Shape.Star(80, 64, 62, 50, 16).Grow(3);
        c.Glow(burst, 8, Ink.Alpha(Color.FromHex(0xFFC640), 0.5f));
        c.Fill(burst.Grow(3), Color.FromHex(0x6A2A00));
        // The gradient's centre lies 8 left of and 14 above the burst's, so the light seems to
        // come from the upper left.
        c.Fill(burst, Paint.Radial(Color.FromHex(0xFFE27A), Color.FromHex(0xFF8A1A), 72, 50, 70));
        c.Rim(burst, 0, 4, 2, Ink.Alpha(Color.white, 0.45f));
        Shape glyphs = Glyphs();
        c.Fill(glyphs.Grow(4), Color.FromHex(0x6A2A00));
        c.Fill(glyphs, Paint.Vertical(Color.white, Color.FromHex(0xFFF1C8), 38, 92));
        return c.ToImage();
    }

    /// <summary>A pointing hand with ripples at the fingertip.</summary>
    public static ImageData TapHint()
    {
        var c = new ArtCanvas(128, 128);
        Color ripple = Color.white;
        // Both ripples share the centre (54, 30) with the finger's upper end below; move all three
        // together. They are painted first, so the hand covers them.
        c.Stroke(Shape.Circle(54, 30, 16), 3, Ink.Alpha(ripple, 0.8f));
        c.Stroke(Shape.Circle(54, 30, 26), 2.5f, Ink.Alpha(ripple, 0.45f));
        Shape hand = Shape.Capsule(54, 30, 54, 78, 9)
            .Union(Shape.Box(68, 92, 46, 44, 14))
            .Union(Shape.Capsule(70, 66, 70, 80, 8)).Union(Shape.Capsule(84, 70, 84, 82, 7.5f))
            .Union(Shape.Capsule(40, 88, 30, 72, 7.5f));
        c.Shadow(hand, 2, 4, 4, new Color(0, 0, 0, 0.35f));
        c.Fill(hand.Grow(3.5f), s_outline);
        c.Fill(hand, Paint.Vertical(Color.white, Color.FromHex(0xD8E2F0), 20, 116));
        // The joined hand has no inner edges, so these thin strokes mark the folded fingers.
        c.Fill(Shape.Capsule(70, 74, 70, 80, 0.9f).Union(Shape.Capsule(84, 76, 84, 82, 0.9f)), Ink.Alpha(s_outline, 0.35f));
        c.Fill(Shape.Box(54, 28, 10, 8, 3), Ink.Alpha(Color.FromHex(0xF3C8B8), 0.8f));
        return c.ToImage();
    }

    /// <summary>
    /// Returns one joined shape, so that outline and fill treat both characters alike.
    /// </summary>
    private static Shape Glyphs()
    {
        const float w = 5f;
        Shape x = Shape.Capsule(44, 57, 62, 81, w).Union(Shape.Capsule(62, 57, 44, 81, w));
        const float cx = 96f, r1 = 10.5f, r2 = 12f, y1 = 54.5f, y2 = 75.5f;
        // The box has one corner on the ring's centre and removes the lower left quarter, opening
        // the upper bowl of the 3; the next line opens the upper left of the lower bowl.
        Shape upper = Shape.Ring(cx, y1, r1, w * 1.8f).Subtract(Shape.Box(cx - 15, y1 + 15, 30, 30));
        Shape lower = Shape.Ring(cx, y2, r2, w * 1.8f).Subtract(Shape.Box(cx - 16, y2 - 16, 32, 32));
        // Sits at y = 64.25, midway between the upper ring's lowest centre line (65) and the lower
        // ring's highest (63.5), bridging the two.
        Shape waist = Shape.Capsule(cx - 4, (y1 + r1 + y2 - r2) / 2, cx, (y1 + r1 + y2 - r2) / 2, w * 0.9f);
        // Radius 4.5 is half the ring width of 9, so the cut ends become round.
        Shape ends = Shape.Circle(cx - r1, y1, w * 0.9f).Union(Shape.Circle(cx - r2, y2, w * 0.9f));
        return x.Union(upper).Union(lower).Union(waist).Union(ends);
    }
}
