/*
 * Paints menu pictures from layered shapes, each call on a canvas of its own. Arrow and Close
 * first call Round, which returns a canvas with the blank button already on it, and then add their
 * symbol before turning it into an image. The other methods start from an empty canvas. Shadows or
 * glows go down first, then outlines, fills and rims, and all coordinates are literals for 96
 * pixels.
 */
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>The menu's own pictures: upgrade cards, badge slots, the album, arrow and close buttons.</summary>
internal static class MenuPainter
{
    public const int CardSize = 96;
    /// <summary>
    /// The card's left edge is at 4 and its corner radius is 22, so the curve ends at 26 across and
    /// 25 down. A corner of this size holds the whole curve; check it when the card's box changes.
    /// </summary>
    public const float CardCorner = 26f;
    public const int RoundButtonSize = 96;

    private static readonly Color s_outline = Color.FromHex(0x0E1426);

    /// <summary>A lighter, raised panel for the upgrade cards, drawn to be nine-sliced.</summary>
    public static ImageData Card()
    {
        var c = new ArtCanvas(CardSize, CardSize);
        // Centred at 46 rather than 48 to make room for the shadow: the bottom edge is at 89, and
        // the shift of 4 takes it to 93 on a canvas of 96.
        Shape s = Shape.Box(48, 46, 88, 86, 22);
        c.Shadow(s, 0, 4, 3, new Color(0, 0, 0, 0.35f));
        c.Fill(s.Grow(2.5f), s_outline);
        c.Fill(s, Paint.Vertical(Color.FromHex(0x3B5FA8), Color.FromHex(0x263F78), 4, 88));
        c.Rim(s, 0, 5, 2, Ink.Alpha(Color.white, 0.22f));
        c.Rim(s, 0, -4, 2, Ink.Alpha(Color.black, 0.3f));
        return c.ToImage();
    }

    /// <summary>A sunken rounded slot that an album badge sits in.</summary>
    public static ImageData BadgeSlot()
    {
        var c = new ArtCanvas(CardSize, CardSize);
        // Looks sunken because it has no shadow, a pale line round it instead of a dark one, and a
        // dark lower rim.
        Shape s = Shape.Box(48, 48, 86, 86, 20);
        c.Fill(s.Grow(2), Ink.Alpha(Color.FromHex(0x8FB4FF), 0.35f));
        c.Fill(s, Paint.Radial(Color.FromHex(0x2E4680), Color.FromHex(0x16224A), 48, 40, 60));
        c.Rim(s, 0, -4, 3, Ink.Alpha(Color.black, 0.35f));
        return c.ToImage();
    }

    /// <summary>An open book with a star on its pages, for the album button.</summary>
    public static ImageData Album()
    {
        var c = new ArtCanvas(RoundButtonSize, RoundButtonSize);
        Shape left = Shape.Polygon(new(48, 30), new(12, 22), new(12, 74), new(48, 82));
        Shape right = Shape.Polygon(new(48, 30), new(84, 22), new(84, 74), new(48, 82));
        // The pages share the spine from (48, 30) to (48, 82). Growing their union by 3 gives the
        // cover, which shows as a border because the pages are drawn shrunk by 1; the spine line
        // hides the gap this opens between them.
        Shape book = left.Union(right).Grow(3);
        c.Shadow(book, 1, 4, 4, new Color(0, 0, 0, 0.35f));
        c.Fill(book.Grow(3), s_outline);
        c.Fill(book, Color.FromHex(0xC8462E));
        c.Fill(left.Grow(-1), Paint.Vertical(Color.white, Color.FromHex(0xDCE4F2), 22, 82));
        c.Fill(right.Grow(-1), Paint.Vertical(Color.FromHex(0xF4F7FC), Color.FromHex(0xCBD6EA), 22, 82));
        c.Fill(Shape.Capsule(48, 30, 48, 82, 1.5f), Ink.Alpha(s_outline, 0.5f));
        Shape star = Shape.Star(66, 50, 13, 6, 5, -90);
        c.Fill(star.Grow(2), Color.FromHex(0x6A2A00));
        c.Fill(star, Paint.Vertical(Color.FromHex(0xFFE27A), Color.FromHex(0xFF9A1A), 37, 63));
        for (int i = 0; i < 3; i++)
        {
            // Each line drops 4 over its 20 pixels, close to the slope of the left page's edges,
            // so the writing seems to lie on the page.
            c.Fill(Shape.Capsule(20, 40 + i * 12, 40, 44 + i * 12, 1.6f), Ink.Alpha(Color.FromHex(0x7D8CAB), 0.8f));
        }

        return c.ToImage();
    }

    /// <summary>A round button with an arrow pointing right, or left when <paramref name="left"/> is set.</summary>
    public static ImageData Arrow(bool left)
    {
        var c = Round(0x7FA8FF, 0x3D62D0, 0x263F8C);
        float d = left ? -1f : 1f;
        Shape arrow = Shape.Polygon(new(48 + 14 * d, 46), new(48 - 8 * d, 28), new(48 - 8 * d, 64)).Grow(3);
        if (left)
        {
            // Mirroring by d alone would reverse the direction in which the corners run. Swapping
            // the last two keeps it the same as for the right arrow: (34, 46), (56, 64), (56, 28).
            arrow = Shape.Polygon(new(48 + 14 * d, 46), new(48 - 8 * d, 64), new(48 - 8 * d, 28)).Grow(3);
        }

        c.Fill(arrow.Grow(2.5f), s_outline);
        c.Fill(arrow, Color.white);
        return c.ToImage();
    }

    /// <summary>A round red button with a white cross.</summary>
    public static ImageData Close()
    {
        var c = Round(0xFF8A7A, 0xE0413A, 0x8E1F1A);
        // The two bars are joined first, so the grown outline goes round the whole cross and not
        // across its middle.
        Shape cross = Shape.Capsule(36, 34, 60, 58, 5.5f).Union(Shape.Capsule(60, 34, 36, 58, 5.5f));
        c.Fill(cross.Grow(2.5f), s_outline);
        c.Fill(cross, Color.white);
        return c.ToImage();
    }

    /// <summary>A large gold title plate with a soft glow, drawn to be nine-sliced.</summary>
    public static ImageData TitlePlate()
    {
        var c = new ArtCanvas(CardSize, CardSize);
        Shape s = Shape.Box(48, 48, 84, 70, 30);
        c.Glow(s, 8, Ink.Alpha(Color.FromHex(0xFFC640), 0.45f));
        c.Fill(s.Grow(3), Color.FromHex(0x6A2A00));
        c.Fill(s, Paint.Vertical(Color.FromHex(0xFFE27A), Color.FromHex(0xF2801C), 14, 82));
        c.Rim(s, 0, 5, 2, Ink.Alpha(Color.white, 0.5f));
        c.Rim(s, 0, -4, 2, Ink.Alpha(Color.FromHex(0x6A2A00), 0.4f));
        return c.ToImage();
    }

    /// <summary>
    /// The caller gets the canvas unfinished and must call ToImage itself. The lip is the face
    /// moved down by 5 and painted before it, so just a crescent shows below, like the button's
    /// thickness.
    /// </summary>
    private static ArtCanvas Round(uint light, uint dark, uint lip)
    {
        var c = new ArtCanvas(RoundButtonSize, RoundButtonSize);
        Shape face = Shape.Circle(48, 44, 36);
        Shape lipShape = face.Move(0, 5);
        c.Shadow(lipShape, 0, 3, 4, new Color(0, 0, 0, 0.3f));
        c.Fill(face.Union(lipShape).Grow(2.5f), s_outline);
        c.Fill(lipShape, Color.FromHex(lip));
        c.Fill(face, Paint.Vertical(Color.FromHex(light), Color.FromHex(dark), 8, 80));
        // The highlight is clipped 4 pixels inside the face, so it cannot spill over the edge.
        c.Fill(Shape.Ellipse(48, 24, 22, 9).Intersect(face.Grow(-4)), Ink.Alpha(Color.white, 0.35f));
        return c;
    }
}
