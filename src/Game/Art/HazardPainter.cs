/*
 * Builds two square pictures of ItemPainter.Size, each on a fresh canvas, so the calls share
 * nothing and may come in either order. Each method paints from back to front: glow, dark outline,
 * gradient fill, then details and highlights. A later fill covers an earlier one, so the order of
 * the calls is part of the picture. Outlines are the same shape grown by a few pixels and filled
 * first.
 */
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>
/// The two looks that override an item's kind: the enemy (a spiked mine with a warning sign, told apart by its
/// outline even without colour) and the special bonus (a glowing golden star).
/// </summary>
internal static class HazardPainter
{
    private const float C = ItemPainter.Size / 2f;

    public static ImageData Enemy()
    {
        var c = new ArtCanvas(ItemPainter.Size, ItemPainter.Size);
        Color red = Color.FromHex(0xFF3B30), deepRed = Color.FromHex(0x9E0B0B), black = Color.FromHex(0x17161C);
        Shape spikes = Shape.Star(C, C, 61, 36, 12, 15);
        Shape body = Shape.Circle(C, C, 39);
        c.Glow(spikes, 6, Ink.Alpha(red, 0.55f));
        c.Fill(spikes.Grow(1.5f), black);
        c.Fill(spikes, Paint.Radial(Color.FromHex(0x5A5560), black, C - 14, C - 14, 70));
        c.Rim(spikes, 1, 2.5f, 1, Ink.Alpha(Color.white, 0.35f));
        for (int i = 0; i < 12; i++)
        {
            // Puts a red dot on each of the 12 spikes, 6 pixels inside the tip radius of 61. The
            // 15 degrees repeat the turn given to the star, so change both together. For i = 0 the
            // angle is -75 degrees and the dot lands near (78, 11).
            float a = (15f - 90f + i * 30f) * MathF.PI / 180f;
            c.Fill(Shape.Circle(C + MathF.Cos(a) * 55, C + MathF.Sin(a) * 55, 3.5f), red);
        }

        c.Fill(body.Grow(3), black);
        c.Fill(body, Paint.Radial(Color.FromHex(0xFF6A55), deepRed, C - 12, C - 14, 52));
        c.Rim(body, 0, -4, 2, Ink.Alpha(black, 0.45f));
        c.Stroke(Shape.Circle(C, C, 31), 3, Ink.Alpha(black, 0.55f));
        Shape sign = Shape.Regular(C, C + 3, 20, 3).Grow(4);
        c.Fill(sign.Grow(2.5f), Color.FromHex(0xFFD33A));
        c.Fill(sign, black);
        Color mark = Color.FromHex(0xFFD33A);
        c.Fill(Shape.Capsule(C, C - 6, C, C + 6, 3.2f), mark);
        c.Fill(Shape.Circle(C, C + 14, 3.4f), mark);
        c.Fill(Shape.Ellipse(C - 15, C - 18, 10, 5).Rotate(C - 15, C - 18, -35), Ink.Alpha(Color.white, 0.45f));
        return c.ToImage();
    }

    public static ImageData Special()
    {
        var c = new ArtCanvas(ItemPainter.Size, ItemPainter.Size);
        Color gold = Color.FromHex(0xFFC21A), pale = Color.FromHex(0xFFF7B8), deep = Color.FromHex(0xE07A00);
        Shape star = Shape.Star(C, C + 4, 50, 23, 5).Grow(4);
        c.Glow(Shape.Circle(C, C + 2, 40), 22, Ink.Alpha(Color.FromHex(0xFFD75A), 0.55f));
        c.Glow(star, 8, Ink.Alpha(Color.FromHex(0xFFF0A0), 0.7f));
        c.Fill(star.Grow(2.5f), Color.FromHex(0x8A4300));
        c.Fill(star, Paint.Radial(pale, gold, C - 6, C - 4, 40));
        for (int i = 0; i < 5; i++)
        {
            // Darkens one half of each arm for a folded look: a points at the tip, b at the valley
            // 36 degrees further on. For i = 0 the triangle runs from (64, 68) to (64, 16) and
            // about (79, 47).
            float a = (i * 72f - 90f) * MathF.PI / 180f, b = a + 36f * MathF.PI / 180f;
            var tip = new Vector2(C + MathF.Cos(a) * 52, C + 4 + MathF.Sin(a) * 52);
            var valley = new Vector2(C + MathF.Cos(b) * 26, C + 4 + MathF.Sin(b) * 26);
            c.Fill(Shape.Polygon(new Vector2(C, C + 4), tip, valley).Intersect(star), Ink.Alpha(deep, 0.45f));
        }

        c.Rim(star, 1.5f, 3, 1.5f, Ink.Alpha(Color.white, 0.7f));
        c.Fill(Shape.Ellipse(C - 12, C - 8, 7, 4).Rotate(C - 12, C - 8, -30), Ink.Alpha(Color.white, 0.7f));
        Ink.Sparkle(c, 22, 26, 10, Color.white);
        Ink.Sparkle(c, 106, 34, 7, Color.white);
        Ink.Sparkle(c, 102, 106, 8, pale);
        return c.ToImage();
    }
}
