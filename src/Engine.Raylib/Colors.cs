using Skyhaul.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Skyhaul.Engine.Raylib;

/// <summary>Engine colours (0..1 floats) to the library's bytes.</summary>
internal static class Colors
{
    public static RColor Straight(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>For textures uploaded premultiplied: the tint's colour is scaled by its alpha too.</summary>
    public static RColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new(ToByte(c.r * a), ToByte(c.g * a), ToByte(c.b * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
