/*
 * Keeps a box as a centre and half size and derives its corners on demand, so overlap and
 * containment become per-axis distance checks. The constructor and the Size setter take full sizes
 * and drop their sign; Extents written directly is used as it stands. A default value is a
 * zero-size box at the origin, so growing it also takes in the origin.
 */
using System.Numerics;

namespace Zolta.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    /// <summary>
    /// Swapped corners give the same box, since the constructor takes absolute sizes: x from 4 to 0
    /// gives centre 2, extent 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = Vector3.Abs(value) * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public readonly bool Intersects(Bounds b)
    {
        var d = Vector3.Abs(b.Center - Center);
        // Touching counts: half sizes 1 and 2 with centres 3 apart pass as 3 <= 3.
        var e = Extents + b.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 p)
    {
        // Read both corners before writing Center, because Min and Max are computed from it.
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Bounds b)
    {
        var min = Vector3.Min(Min, b.Min);
        var max = Vector3.Max(Max, b.Max);
        Center = (min + max) * 0.5f;
        Extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// Grows the full size by amount, so each face moves by half: Expand(2) turns extent 1 into 2.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
