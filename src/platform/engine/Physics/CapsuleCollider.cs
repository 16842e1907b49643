/*
 * Keeps a capsule's dimensions and axis choice, and derives from them the physics shape, the world
 * bounds and the closest point. All three go through Scaled, so they agree on the radius and on
 * the half length of the inner segment. The primitive is built along Y; AxisRotation turns it,
 * through the frame pose, onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zolta.Engine;

/// <summary>
/// A capsule: <see cref="Height"/> end to end (hemispheres included) along <see cref="Direction"/>
/// (0 = X, 1 = Y, 2 = Z), <see cref="Radius"/> around that axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    /// <summary>
    /// These turn +Y onto +X and onto +Z.
    /// </summary>
    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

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

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; Invalidate(); }
    }

    public int Direction
    {
        get => _direction;
        // Clamped before the comparison, so assigning 5 when the direction is already 2 rebuilds
        // nothing.
        set { value = Math.Clamp(value, 0, 2); if (_direction == value) return; _direction = value; Invalidate(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override Quaternion AxisRotation => _direction == 0 ? AlongX : _direction == 2 ? AlongZ : Quaternion.Identity;

    /// <summary>
    /// The larger cross-axis scale sets the radius, keeping the capsule round. With radius 0.5,
    /// height 2, direction 1 and scale (1, 3, 2), the radius is 1 and halfLength is 3 - 1 = 2. A
    /// height below twice the radius gives halfLength 0, a sphere.
    /// </summary>
    internal void Scaled(Vector3 s, out float radius, out float halfLength)
    {
        float axis = _direction == 0 ? MathF.Abs(s.X) : _direction == 2 ? MathF.Abs(s.Z) : MathF.Abs(s.Y);
        float across = _direction == 0 ? MaxAbs(s.Y, s.Z) : _direction == 2 ? MaxAbs(s.X, s.Y) : MaxAbs(s.X, s.Z);
        radius = MathF.Max(MathF.Abs(_radius) * across, PhysicsSystem.MinExtent);
        halfLength = MathF.Max(0f, MathF.Abs(_height) * axis * 0.5f - radius);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Scaled(scale, out float r, out float half);
        return new CapsuleShape(r, half * 2f);
    }

    internal override Bounds ComputeBounds()
    {
        GetFramePose(out var c, out var rot);
        Scaled(Transform.LossyScale, out float r, out float half);
        var axis = Vector3.Transform(Vector3.UnitY, rot) * half;
        // The box of the inner segment, grown by the radius on every side.
        return new Bounds { Center = c, Extents = Vector3.Abs(axis) + new Vector3(r) };
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetFramePose(out var c, out var rot);
        Scaled(Transform.LossyScale, out float r, out float half);
        var axis = Vector3.Transform(Vector3.UnitY, rot);
        float t = Math.Clamp(Vector3.Dot(position - c, axis), -half, half);
        var onSegment = c + axis * t;
        var d = position - onSegment;
        float len = d.Length();
        // A point on the segment has len 0 and returns here before the division.
        return len <= r ? position : onSegment + d * (r / len);
    }
}
