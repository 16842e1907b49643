/*
 * Describes a sphere as a physics shape and as a world-space centre and radius for bounds and
 * closest-point queries, all sized by ScaledRadius. Changing either property calls the inherited
 * Invalidate.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zolta.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius scales with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Invalidate(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Invalidate(); }
    }

    internal override Vector3 LocalCenter => _center;

    /// <summary>
    /// Radius 0.5 under scale (1, 2, 3) gives 1.5.
    /// </summary>
    internal float ScaledRadius(Vector3 s) => MathF.Abs(_radius) * MaxAbs(MaxAbs(s.X, s.Y), s.Z);

    /// <summary>
    /// MinExtent keeps the shape from shrinking to nothing at zero radius or scale.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(ScaledRadius(scale), PhysicsSystem.MinExtent));

    internal override Bounds ComputeBounds()
    {
        GetFramePose(out var c, out _);
        float r = ScaledRadius(Transform.LossyScale);
        return new Bounds { Center = c, Extents = new Vector3(r) };
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetFramePose(out var c, out _);
        float r = ScaledRadius(Transform.LossyScale);
        var d = position - c;
        float len = d.Length();
        // Points inside or on the sphere come back unchanged, which also keeps a zero len out of
        // the division.
        return len <= r ? position : c + d * (r / len);
    }
}
