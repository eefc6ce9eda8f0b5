/*
 * Draws the craft and its effects, each method on a canvas of its own, returned as a finished
 * image for GameArt to pack into the atlas. Craft and Burst layer shapes from back to front, so
 * the order of their calls decides what covers what. Beam, Particle and Shadow instead compute
 * colour and alpha from position by formula, fading to nothing at the picture's edge so that no
 * hard border shows. Sizes are in pixels, and shapes must leave room for their glows inside the
 * canvas.
 */
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>The craft seen from above, its beam, the beam's particles, the collect effects and the ground shadow.</summary>
internal static class CraftPainter
{
    public const int CraftSize = 192;
    public const int BeamWidth = 96;
    public const int BeamLength = 256;

    public static ImageData Craft()
    {
        const float c0 = CraftSize / 2f;
        var c = new ArtCanvas(CraftSize, CraftSize);
        Color hull = Color.FromHex(0xC9D3E0), hullDark = Color.FromHex(0x55627A), outline = Color.FromHex(0x141B2B);
        Color cyan = Color.FromHex(0x5EF2FF);
        // Radius 80 in a half-width of 96 leaves 16 pixels for the glow of 14. Enlarging the disc
        // means enlarging CraftSize too.
        Shape disc = Shape.Circle(c0, c0, 80);
        c.Glow(disc, 14, Ink.Alpha(cyan, 0.35f));
        c.Fill(disc.Grow(3.5f), outline);
        c.Fill(disc, Paint.Radial(Color.FromHex(0xF2F6FB), hullDark, c0 - 24, c0 - 28, 120));
        c.Rim(disc, 0, -6, 3, Ink.Alpha(outline, 0.5f));
        c.Rim(disc, 2, 4, 2, Ink.Alpha(Color.white, 0.6f));

        // Panel seams between the rim lights.
        for (int i = 0; i < 8; i++)
        {
            // The 22.5 degree offset puts each seam midway between two lamps, which sit at
            // multiples of 45 degrees. Seams start at radius 50, just clear of the central ring's
            // outline at 48.
            float a = (i * 45f + 22.5f) * MathF.PI / 180f;
            c.Fill(Shape.Capsule(c0 + MathF.Cos(a) * 50, c0 + MathF.Sin(a) * 50, c0 + MathF.Cos(a) * 76, c0 + MathF.Sin(a) * 76, 1.2f), Ink.Alpha(outline, 0.35f));
        }

        c.Stroke(Shape.Circle(c0, c0, 62), 3, Ink.Alpha(outline, 0.45f));
        // The same circle in white, 1.5 pixels lower, gives the dark groove a lit lower lip.
        c.Stroke(Shape.Circle(c0, c0 + 1.5f, 62), 1.5f, Ink.Alpha(Color.white, 0.35f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathF.PI / 180f;
            float x = c0 + MathF.Cos(a) * 70, y = c0 + MathF.Sin(a) * 70;
            Color lamp = i % 2 == 0 ? cyan : Color.FromHex(0xFFE066);
            c.Glow(Shape.Circle(x, y, 4), 9, Ink.Alpha(lamp, 0.7f));
            c.Fill(Shape.Circle(x, y, 5).Grow(1.5f), outline);
            c.Fill(Shape.Circle(x, y, 5), Paint.Radial(Color.white, lamp, x - 1, y - 1, 5));
        }

        // The dome with its outline reaches radius 38, so 8 pixels of this ring stay visible. Its
        // gradient is dark at the top, opposite to the hull's upper-left highlight, which makes it
        // look sunken.
        Shape ring = Shape.Circle(c0, c0, 46);
        c.Fill(ring.Grow(2), outline);
        c.Fill(ring, Paint.Vertical(hullDark, hull, c0 - 46, c0 + 46));
        Shape dome = Shape.Circle(c0, c0, 36);
        c.Glow(dome, 8, Ink.Alpha(cyan, 0.5f));
        c.Fill(dome.Grow(2), outline);
        c.Fill(dome, Paint.Radial(Color.FromHex(0xB8FBFF), Color.FromHex(0x1386A8), c0 - 10, c0 - 12, 50));
        c.Rim(dome, 0, -5, 3, Ink.Alpha(Color.FromHex(0x063047), 0.5f));
        c.Fill(Shape.Ellipse(c0 - 12, c0 - 14, 14, 8).Rotate(c0 - 12, c0 - 14, -35), Ink.Alpha(Color.white, 0.7f));
        c.Fill(Shape.Circle(c0 + 14, c0 + 14, 4), Ink.Alpha(Color.white, 0.45f));
        return c.ToImage();
    }

    /// <summary>A soft light column along the picture's height; stretch it along y to reach from craft to item.</summary>
    public static ImageData Beam()
    {
        var c = new ArtCanvas(BeamWidth, BeamLength);
        Color edge = Color.FromHex(0x49E6FF), core = Color.FromHex(0xE8FFFF);
        c.Shade((x, y) =>
        {
            float across = MathF.Abs(x - BeamWidth / 2f) / (BeamWidth / 2f);
            float along = y / BeamLength;
            // Each factor rises from 0 to 1 over 12% of the length, about 31 of 256 pixels, and
            // their product is 1 between the fades. Stretching the sprite stretches these fades as
            // well.
            float ends = SmoothEdge(along / 0.12f) * SmoothEdge((1f - along) / 0.12f);
            // The Gaussian alone would still be about 0.011 at the sides; the factor 1 - across
            // brings it to exactly zero there. On the centre line alpha peaks at 0.45 + 0.4 =
            // 0.85.
            float body = MathF.Exp(-across * across * 4.5f) * (1f - across);
            float centre = MathF.Exp(-across * across * 40f);
            Color col = Color.Lerp(edge, core, centre);
            return Ink.Alpha(col, Math.Clamp((body * 0.45f + centre * 0.4f) * ends, 0f, 1f));
        });
        return c.ToImage();
    }

    /// <summary>A small glowing dot, white at the heart; good for added light.</summary>
    public static ImageData Particle()
    {
        const int size = 32;
        var c = new ArtCanvas(size, size);
        Color tint = Color.FromHex(0x9CF6FF);
        c.Shade((x, y) =>
        {
            float dx = (x - size / 2f) / (size / 2f), dy = (y - size / 2f) / (size / 2f);
            float r2 = dx * dx + dy * dy;
            // Subtracting the value at radius 1 makes the glow end at zero there, and the division
            // restores 1 at the centre. Max keeps the corners, where r2 exceeds 1, from going
            // negative.
            float glow = MathF.Max(0f, MathF.Exp(-r2 * 4f) - MathF.Exp(-4f)) / (1f - MathF.Exp(-4f));
            float heart = MathF.Exp(-r2 * 28f);
            // The sum is 1.15 at the centre, so the clamp leaves a small fully opaque core.
            return Ink.Alpha(Color.Lerp(tint, Color.white, heart), Math.Clamp(glow * 0.85f + heart * 0.3f, 0f, 1f));
        });
        return c.ToImage();
    }

    /// <summary>A burst ring: green-gold sparkles for a good catch, red jagged shards for a bad one.</summary>
    public static ImageData Burst(bool good)
    {
        const int size = 192;
        const float c0 = size / 2f;
        var c = new ArtCanvas(size, size);
        Color main = good ? Color.FromHex(0x7CFFA8) : Color.FromHex(0xFF4636);
        Color hot = good ? Color.FromHex(0xFFF6A8) : Color.FromHex(0xFFC2A0);
        Shape ring = good ? Shape.Ring(c0, c0, 70, 9) : Shape.Star(c0, c0, 80, 62, 14).Shell(7);
        c.Glow(ring, 14, Ink.Alpha(main, 0.5f));
        c.Fill(ring, Paint.Radial(hot, main, c0, c0, 84));
        // Clear in the middle and a quarter opaque at radius 56, so whatever is drawn beneath the
        // burst still shows through.
        c.Fill(Shape.Circle(c0, c0, 56), Paint.Radial(Ink.Alpha(main, 0f), Ink.Alpha(main, 0.25f), c0, c0, 56));
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45f + 22.5f) * MathF.PI / 180f;
            // Radius 84 plus the sparkle's 8 gives 92, inside the half-width of 96. The bad
            // variant uses the same point as the outer end of a shard that starts at radius 66.
            float x = c0 + MathF.Cos(a) * 84, y = c0 + MathF.Sin(a) * 84;
            if (good)
            {
                Ink.Sparkle(c, x, y, 8, hot);
            }
            else
            {
                float ix = c0 + MathF.Cos(a) * 66, iy = c0 + MathF.Sin(a) * 66;
                Shape shard = Shape.Capsule(ix, iy, x, y, 3f);
                c.Glow(shard, 5, Ink.Alpha(main, 0.5f));
                c.Fill(shard, hot);
            }
        }

        return c.ToImage();
    }

    /// <summary>A soft dark ellipse for under hovering things.</summary>
    public static ImageData Shadow()
    {
        var c = new ArtCanvas(128, 64);
        c.Shade((x, y) =>
        {
            // Dividing by each half-size makes r equal 1 along the ellipse that touches all four
            // sides.
            float dx = (x - 64f) / 64f, dy = (y - 32f) / 32f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float t = 1f - Math.Clamp(r, 0f, 1f);
            // Alpha is 0.55 at the centre, 0.275 halfway out and 0 from the ellipse outwards,
            // because t was clamped.
            return new Color(0.02f, 0.03f, 0.06f, 0.55f * t * t * (3f - 2f * t));
        });
        return c.ToImage();
    }

    /// <summary>
    /// Eases 0..1 with zero slope at both ends. Clamping first lets Beam pass ratios far above 1
    /// and get a flat 1; an input of 0.25 gives about 0.156.
    /// </summary>
    private static float SmoothEdge(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
