using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>The "loading" mark of a button whose advert is not ready yet: a faint track and the dot that runs round it.</summary>
internal static class LoadingPainter
{
    public const int Size = 64;

    /// <summary>Radius of the track, in the track sprite's pixels, on which the dot's centre runs.</summary>
    public const float TrackRadius = 22f;

    public static ImageData Track()
    {
        var c = new ArtCanvas(Size, Size);
        Shape ring = Shape.Circle(Size / 2f, Size / 2f, TrackRadius);
        c.Stroke(ring, 7f, Ink.Alpha(Color.FromHex(0x0E1426), 0.45f));
        c.Stroke(ring, 4f, Ink.Alpha(Color.white, 0.55f));
        return c.ToImage();
    }

    public static ImageData Dot()
    {
        var c = new ArtCanvas(24, 24);
        Shape dot = Shape.Circle(12, 12, 7);
        c.Glow(dot, 4, Ink.Alpha(Color.white, 0.6f));
        c.Fill(dot.Grow(1.5f), Color.FromHex(0x0E1426));
        c.Fill(dot, Paint.Vertical(Color.white, Color.FromHex(0xFFE9B0), 5, 19));
        return c.ToImage();
    }
}
