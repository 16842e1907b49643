/*
 * Computes how far a point lies from a shape's edge, as pure functions that UiSprites evaluates
 * per pixel and turns into edge coverage. Distances come out in the units of the input, so the
 * same Box serves icon space and texture pixels. Shapes are combined with Union and Cut, and are
 * turned by changing the sample point instead of the shape.
 */
using System.Numerics;

namespace Zolta.Content;

/// <summary>
/// Signed distances of simple shapes in icon space (-1..1 on both axes, Y down). Negative inside.
/// Icons are unions and cuts of these, rasterised once with an anti-aliased edge.
/// </summary>
internal static class UiShapes
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        // Folds the point into one quadrant; round trims the corners without growing the box. With
        // half (0.2, 0.4) and no rounding, an offset of (0.5, 0) gives q (0.3, -0.4) and distance
        // 0.3, while the centre gives -0.2.
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>A capsule around the segment a–b.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        // The floor on the divisor avoids 0/0 when a equals b; the capsule is then a circle.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector2 v0 = p - a, v1 = p - b, v2 = p - c;
        Vector2 pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        Vector2 pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        Vector2 pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        // Lets the corners come in either winding order by flipping the side tests below. They
        // must be distinct, as a zero-length edge divides by zero above.
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d0 = new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X));
        var d1 = new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X));
        var d2 = new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X));
        // Takes the minimum per component: X is the smallest squared edge distance, and Y is
        // positive only when the point is inside all three edges. For corners (0,0), (1,0), (0,1),
        // the point (0.25,0.25) gives X 0.0625 and Y 0.25, so the result is -0.25.
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>A stroke along a circle from <paramref name="from"/> to <paramref name="to"/> degrees (clockwise on screen, 0 = right).</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float from, float to, float halfWidth)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        float span = to - from;
        // C#'s % keeps the sign, so 360 is added to bring the angle into 0..360. For an arc from
        // -40 to 250, an angle of -170 becomes 230 and lies on the stroke, while -90 becomes 310
        // and falls in the gap.
        float rel = ((a - from) % 360f + 360f) % 360f;
        if (rel <= span) return MathF.Abs(d.Length() - r) - halfWidth;
        var e0 = c + Dir(from) * r;
        var e1 = c + Dir(to) * r;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
    }

    public static Vector2 Dir(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>
    /// Turns the sample point backwards, so a shape evaluated at the result appears turned
    /// clockwise by that angle: 90 moves a mark at the top to the right.
    /// </summary>
    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float r = -degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>Five-pointed star, outer radius r.</summary>
    public static float Star(Vector2 p, float r, float inner)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0; i < 5; i++)
        {
            var a = Dir(-90f + i * 72f) * r;
            var b = Dir(-90f + i * 72f + 36f) * (r * inner);
            var c = Dir(-90f + (i + 1) * 72f) * r;
            float d1 = Triangle(p, Vector2.Zero, a, b), d2 = Triangle(p, Vector2.Zero, b, c);
            best = MathF.Min(best, MathF.Min(d1, d2));
            if (d1 < 0f || d2 < 0f) inside = true;
        }
        return inside ? MathF.Min(best, 0f) : best;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Cut(float a, float b) => MathF.Max(a, -b);
}
