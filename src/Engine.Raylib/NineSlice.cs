using Raylib_cs;
using Skyhaul.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Skyhaul.Engine.Raylib;

/// <summary>Draws a sprite nine-sliced: corners at their own size, edges stretched one way, the middle both.</summary>
internal static class NineSlice
{
    // border: left, top, right, bottom in sprite pixels; scale: screen pixels per border pixel.
    public static void Draw(Texture2D tex, RectInt r, Vector4 border, float scale, Rectangle dest, Raylib_cs.Color tint)
    {
        float l = border.X * scale, t = border.Y * scale, rr = border.Z * scale, b = border.W * scale;
        // A rectangle smaller than its borders shrinks them evenly rather than drawing them over each other.
        float fx = l + rr > dest.Width && l + rr > 0 ? dest.Width / (l + rr) : 1f;
        float fy = t + b > dest.Height && t + b > 0 ? dest.Height / (t + b) : 1f;
        l *= fx; rr *= fx; t *= fy; b *= fy;
        Span<float> sx = [r.x, r.x + border.X, r.x + r.width - border.Z, r.x + r.width];
        Span<float> sy = [r.y, r.y + border.Y, r.y + r.height - border.W, r.y + r.height];
        Span<float> dx = [dest.X, dest.X + l, dest.X + dest.Width - rr, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + t, dest.Y + dest.Height - b, dest.Y + dest.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float dw = dx[col + 1] - dx[col], dh = dy[row + 1] - dy[row];
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0)
                {
                    continue;
                }

                DrawTexturePro(tex, new Rectangle(sx[col], sy[row], sw, sh), new Rectangle(dx[col], dy[row], dw, dh), Vector2.Zero, 0f, tint);
            }
        }
    }
}
