using System.Runtime.CompilerServices;
using Skyhaul.Engine.Rendering;

namespace Skyhaul.Game.Art;

/// <summary>How a shape is coloured: one colour, a linear gradient between two points, or a radial one.</summary>
internal readonly struct Paint
{
    private readonly int _kind;
    private readonly Color _a;
    private readonly Color _b;
    private readonly float _x0, _y0, _dx, _dy, _inv;

    private Paint(int kind, Color a, Color b, float x0, float y0, float dx, float dy, float inv)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _x0 = x0;
        _y0 = y0;
        _dx = dx;
        _dy = dy;
        _inv = inv;
    }

    public static implicit operator Paint(Color c) => new(0, c, c, 0, 0, 0, 0, 0);

    /// <summary>From <paramref name="a"/> at (x0, y0) to <paramref name="b"/> at (x1, y1).</summary>
    public static Paint Linear(Color a, Color b, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        return new(1, a, b, x0, y0, dx, dy, 1f / MathF.Max(dx * dx + dy * dy, 1e-6f));
    }

    /// <summary>Top-to-bottom gradient between two rows.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => Linear(top, bottom, 0, y0, 0, y1);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Color inner, Color outer, float cx, float cy, float radius) =>
        new(2, inner, outer, cx, cy, 0, 0, 1f / MathF.Max(radius, 1e-6f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color At(float x, float y)
    {
        switch (_kind)
        {
            case 0:
                return _a;
            case 1:
                return Color.Lerp(_a, _b, ((x - _x0) * _dx + (y - _y0) * _dy) * _inv);
            default:
                float rx = x - _x0, ry = y - _y0;
                return Color.Lerp(_a, _b, MathF.Sqrt(rx * rx + ry * ry) * _inv);
        }
    }
}
