using System.Numerics;

namespace Zolta.Engine;

/// <summary>A view volume as six inward-facing planes; tests boxes for culling.</summary>
public readonly struct Frustum
{
    readonly Plane _left, _right, _bottom, _top, _near, _far;

    Frustum(Plane l, Plane r, Plane b, Plane t, Plane n, Plane f) { _left = l; _right = r; _bottom = b; _top = t; _near = n; _far = f; }

    /// <summary>From a view × projection matrix (row vectors, depth 0..1 as System.Numerics builds it).</summary>
    public static Frustum FromMatrix(Matrix4x4 m)
    {
        Plane P(float a, float b, float c, float d) => Plane.Normalize(new Plane(a, b, c, d));
        return new Frustum(
            P(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            P(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            P(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            P(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            P(m.M13, m.M23, m.M33, m.M43),
            P(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    /// <summary>False only when the box is wholly outside one plane (may keep a few boxes just outside a corner).</summary>
    public bool Intersects(Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    static bool Inside(Plane p, Bounds b)
    {
        var e = b.Extents;
        float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
        return Vector3.Dot(p.Normal, b.Center) + p.D >= -r;
    }
}
