/*
 * Builds 2D figures as trees of small immutable objects that answer two questions: how far a point
 * lies from the edge, and which box holds the inside. The static factories make leaf shapes, and
 * the instance methods wrap one or two shapes in a node that keeps them by reference. A query at
 * the root passes down the tree, each node adjusting the point on the way in or the distance on
 * the way out. Nothing is cached except polygon bounds and the sines and cosines of turned shapes,
 * so a deep tree costs more per pixel.
 */
using System.Runtime.CompilerServices;

namespace Skyhaul.Game.Art;

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside), in canvas coordinates with y down.
/// Distances let the canvas anti-alias every edge by coverage and grow glows, outlines and bevels from one shape.
/// </summary>
internal abstract class Shape
{
    /// <summary>Pixel box that holds every point with a negative distance.</summary>
    public abstract (float X0, float Y0, float X1, float Y1) Bounds { get; }

    /// <summary>
    /// Zero is the edge and positive is outside. Some nodes return a bound instead of the exact
    /// distance, so only the sign can be relied on far from the edge.
    /// </summary>
    public abstract float Distance(float x, float y);

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    /// <summary>A rectangle centred on (cx, cy) with corner radius <paramref name="radius"/>, turned by <paramref name="angleDeg"/>.</summary>
    public static Shape Box(float cx, float cy, float w, float h, float radius = 0f, float angleDeg = 0f) =>
        new BoxShape(cx, cy, w * 0.5f, h * 0.5f, radius, angleDeg);

    /// <summary>A segment from a to b thickened by <paramref name="r"/>.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => new CapsuleShape(ax, ay, bx, by, r);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A star with <paramref name="points"/> tips; the first tip points up, turned by <paramref name="angleDeg"/>.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float angleDeg = 0f)
    {
        // Tips and notches alternate, so 16 tips need 32 vertices, 11.25 degrees apart.
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Angle 0 points right, and with y down -90 degrees points up, which puts vertex 0 at
            // the top. Vertices advance by half a tip spacing, pi / points.
            float a = (angleDeg - 90f) * MathF.PI / 180f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return new PolygonShape(v);
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners, the first at the top.</summary>
    public static Shape Regular(float cx, float cy, float r, int sides, float angleDeg = 0f)
    {
        var v = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // Same upward start as the star, but a full 2 pi / sides per corner: six sides step by
            // 60 degrees.
            float a = (angleDeg - 90f) * MathF.PI / 180f + i * 2f * MathF.PI / sides;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return new PolygonShape(v);
    }

    /// <summary>
    /// The width straddles r: r = 10.5 with width 9 fills radii 6 to 15.
    /// </summary>
    public static Shape Ring(float cx, float cy, float r, float width) => new CircleShape(cx, cy, r).Shell(width);

    public Shape Union(Shape other) => new Combined(this, other, 0);

    public Shape Intersect(Shape other) => new Combined(this, other, 1);

    /// <summary>
    /// Order matters here, unlike in Union and Intersect: this shape is kept and the other one is
    /// cut out of it.
    /// </summary>
    public Shape Subtract(Shape other) => new Combined(this, other, 2);

    /// <summary>Grows the shape by <paramref name="amount"/> pixels (shrinks when negative), rounding its corners.</summary>
    public Shape Grow(float amount) => new Grown(this, amount);

    /// <summary>A band of <paramref name="width"/> pixels centred on the edge.</summary>
    public Shape Shell(float width) => new ShellShape(this, width * 0.5f);

    public Shape Move(float dx, float dy) => new Moved(this, dx, dy);

    /// <summary>The shape turned by <paramref name="angleDeg"/> (clockwise on screen) about (cx, cy).</summary>
    public Shape Rotate(float cx, float cy, float angleDeg) => new Rotated(this, cx, cy, angleDeg);

    /// <summary>
    /// A negative amount pulls all four sides inward, which is how a shrinking Grow tightens its
    /// box.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) Inflate((float X0, float Y0, float X1, float Y1) b, float by) =>
        (b.X0 - by, b.Y0 - by, b.X1 + by, b.Y1 + by);

    private sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override (float X0, float Y0, float X1, float Y1) Bounds => (cx - r, cy - r, cx + r, cy + r);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
    }

    /// <summary>
    /// Both radii must be non-zero, since they are divisors.
    /// </summary>
    private sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        public override (float X0, float Y0, float X1, float Y1) Bounds => (cx - rx, cy - ry, cx + rx, cy + ry);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            // A close bound of the true distance, good enough for edges a pixel or two wide.
            float px = (x - cx) / rx, py = (y - cy) / ry;
            // k0 is 1 on the edge, and dividing by the gradient term k1 turns the scaled excess
            // back into pixels. With radii 10 and 5, a point 20 right of the centre has k0 = 2 and
            // k1 = 0.2, giving 2 * 1 / 0.2 = 10.
            float k0 = MathF.Sqrt(px * px + py * py);
            float qx = px / rx, qy = py / ry;
            float k1 = MathF.Sqrt(qx * qx + qy * qy);
            // At the centre k0 and k1 are both zero, so the quotient would be NaN; the true depth
            // there is the smaller radius.
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        }
    }

    private sealed class BoxShape(float cx, float cy, float hw, float hh, float radius, float angleDeg) : Shape
    {
        /// <summary>
        /// The angle is negated because Distance turns the query point back into the box's own
        /// frame instead of turning the box.
        /// </summary>
        private readonly float _cos = MathF.Cos(-angleDeg * MathF.PI / 180f);
        private readonly float _sin = MathF.Sin(-angleDeg * MathF.PI / 180f);

        public override (float X0, float Y0, float X1, float Y1) Bounds
        {
            get
            {
                // Half extents of the turned rectangle: half sides 20 and 10 at 90 degrees give 10
                // and 20. Corner rounding is ignored, which can only leave the box too large.
                float ex = MathF.Abs(_cos) * hw + MathF.Abs(_sin) * hh, ey = MathF.Abs(_sin) * hw + MathF.Abs(_cos) * hh;
                return (cx - ex, cy - ey, cx + ex, cy + ey);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float lx = (x - cx) * _cos - (y - cy) * _sin, ly = (x - cx) * _sin + (y - cy) * _cos;
            // The radius stops at the smaller half side, where the short ends become semicircles;
            // beyond that the inner box used below would have a negative size.
            float r = MathF.Min(radius, MathF.Min(hw, hh));
            float qx = MathF.Abs(lx) - hw + r, qy = MathF.Abs(ly) - hh + r;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            // Measures to a box shrunk by r, then takes r off again, which rounds the corners. The
            // square root covers points outside the inner box, the Min term those within it. For
            // half sides 45 and r = 26, the centre gives qx = qy = -19, so 0 - 19 - 26 = -45.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }
    }

    private sealed class CapsuleShape(float ax, float ay, float bx, float by, float r) : Shape
    {
        public override (float X0, float Y0, float X1, float Y1) Bounds =>
            (MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
            // h is the position along the segment of its nearest point, 0 at a and 1 at b;
            // clamping it makes the ends round. The two ends must differ, because the squared
            // length is the divisor.
            float h = Math.Clamp((px * ex + py * ey) / (ex * ex + ey * ey), 0f, 1f);
            float dx = px - ex * h, dy = py - ey * h;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _v;
        private readonly (float X0, float Y0, float X1, float Y1) _bounds;

        public PolygonShape(Vector2[] v)
        {
            // The array is kept, not copied, and the bounds are taken just once, so its points
            // must not change afterwards.
            _v = v;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (Vector2 p in v)
            {
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }

            _bounds = (x0, y0, x1, y1);
        }

        public override (float X0, float Y0, float X1, float Y1) Bounds => _bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            Vector2[] v = _v;
            float d = float.MaxValue;
            bool inside = false;
            // j trails i by one and starts at the last vertex, so the closing edge is included
            // without repeating the first point.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
                float wx = x - v[i].X, wy = y - v[i].Y;
                float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
                float bx = wx - ex * h, by = wy - ey * h;
                // Squared distances are compared so that one square root at the end is enough.
                d = MathF.Min(d, bx * bx + by * by);
                // Even-odd test: flips for each edge crossed by a ray going right from the point,
                // so the winding direction does not matter. Using > on both ends counts a vertex
                // lying on the ray consistently, and it rules out horizontal edges before the
                // division by ey.
                if ((v[i].Y > y) != (v[j].Y > y) && x < v[i].X + (y - v[i].Y) * ex / ey)
                {
                    inside = !inside;
                }
            }

            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }
    }

    /// <summary>
    /// op is 0 for union, 1 for intersection and 2 for subtraction; Distance treats any other value
    /// as subtraction.
    /// </summary>
    private sealed class Combined(Shape a, Shape b, int op) : Shape
    {
        public override (float X0, float Y0, float X1, float Y1) Bounds
        {
            get
            {
                var (ax0, ay0, ax1, ay1) = a.Bounds;
                // Cutting can only remove area, so the first shape's box still holds the result.
                if (op == 2)
                {
                    return (ax0, ay0, ax1, ay1);
                }

                var (bx0, by0, bx1, by1) = b.Bounds;
                // An intersection of boxes that do not meet comes out inverted, with X0 > X1 or Y0
                // > Y1.
                return op == 0
                    ? (MathF.Min(ax0, bx0), MathF.Min(ay0, by0), MathF.Max(ax1, bx1), MathF.Max(ay1, by1))
                    : (MathF.Max(ax0, bx0), MathF.Max(ay0, by0), MathF.Min(ax1, bx1), MathF.Min(ay1, by1));
            }
        }

        /// <summary>
        /// Negating b's distance swaps its inside and outside. The signs are right, but the size
        /// can fall short of the true distance inside a union or outside an intersection, and a
        /// later Grow or Shell inherits that.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => op switch
        {
            0 => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
            1 => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
            _ => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
        };
    }

    private sealed class Grown(Shape s, float amount) : Shape
    {
        public override (float X0, float Y0, float X1, float Y1) Bounds => Inflate(s.Bounds, amount);

        /// <summary>
        /// Lowering every distance moves the zero line outward: with amount 2, a point 1.5 outside
        /// becomes -0.5, now inside.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => s.Distance(x, y) - amount;
    }

    private sealed class ShellShape(Shape s, float half) : Shape
    {
        public override (float X0, float Y0, float X1, float Y1) Bounds => Inflate(s.Bounds, half);

        /// <summary>
        /// Abs folds the inside onto the outside, leaving a hollow middle. With half = 1.5, a point
        /// 1 pixel from the edge on either side gives -0.5, while one 5 pixels deep gives 3.5.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Abs(s.Distance(x, y)) - half;
    }

    private sealed class Moved(Shape s, float dx, float dy) : Shape
    {
        public override (float X0, float Y0, float X1, float Y1) Bounds
        {
            get
            {
                var (x0, y0, x1, y1) = s.Bounds;
                return (x0 + dx, y0 + dy, x1 + dx, y1 + dy);
            }
        }

        /// <summary>
        /// The point is shifted the opposite way, since moving the shape right equals sampling
        /// further left.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => s.Distance(x - dx, y - dy);
    }

    private sealed class Rotated(Shape s, float cx, float cy, float angleDeg) : Shape
    {
        private readonly float _cos = MathF.Cos(angleDeg * MathF.PI / 180f);
        private readonly float _sin = MathF.Sin(angleDeg * MathF.PI / 180f);

        public override (float X0, float Y0, float X1, float Y1) Bounds
        {
            get
            {
                var (x0, y0, x1, y1) = s.Bounds;
                float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
                // The two low bits of i pick the four corners. The result encloses the turned box
                // rather than the shape itself, so it may be loose: a square of half side 10 at 45
                // degrees grows to about 14.14.
                for (int i = 0; i < 4; i++)
                {
                    float x = (i & 1) == 0 ? x0 : x1, y = (i & 2) == 0 ? y0 : y1;
                    float rx = cx + (x - cx) * _cos - (y - cy) * _sin, ry = cy + (x - cx) * _sin + (y - cy) * _cos;
                    bx0 = MathF.Min(bx0, rx);
                    by0 = MathF.Min(by0, ry);
                    bx1 = MathF.Max(bx1, rx);
                    by1 = MathF.Max(by1, ry);
                }

                return (bx0, by0, bx1, by1);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            // Applies the inverse turn, so the sine signs are opposite to those in Bounds. There,
            // 90 degrees sends a point on the right of the centre to below it.
            return s.Distance(cx + dx * _cos + dy * _sin, cy - dx * _sin + dy * _cos);
        }
    }
}
