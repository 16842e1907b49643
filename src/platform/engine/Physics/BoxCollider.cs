/*
 * Keeps a box's local centre and size, and derives from them the physics shape, the world bounds
 * and the closest point. A setter calls Invalidate only when its value really changes, so repeated
 * assignments cause no rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zolta.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the transform's local frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Invalidate(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Invalidate(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal Vector3 ScaledHalfSize(Vector3 scale) => Vector3.Abs(_size * scale) * 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Abs accepts mirrored scales, and the floor keeps a flat box from getting a zero side.
        // ScaledHalfSize has no such floor.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(PhysicsSystem.MinExtent));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Bounds ComputeBounds()
    {
        GetFramePose(out var c, out var r);
        return OrientedBounds(c, r, ScaledHalfSize(Transform.LossyScale));
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetFramePose(out var c, out var r);
        var half = ScaledHalfSize(Transform.LossyScale);
        var local = Vector3.Transform(position - c, Quaternion.Inverse(r));
        // Clamping in the box's own axes leaves an inside point unchanged, so the caller's exact
        // position is returned without rotation round-off.
        var clamped = Vector3.Clamp(local, -half, half);
        return clamped == local ? position : c + Vector3.Transform(clamped, r);
    }
}
