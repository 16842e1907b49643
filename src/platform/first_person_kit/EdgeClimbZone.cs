using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// A climbable edge: a trigger box standing against a wall and facing it (its forward points into the wall), up to
/// <see cref="top"/>. While the player is inside it with its box switched on, pushing forward towards the
/// wall climbs it and steps over the edge (<see cref="FpsPlayer"/> does the moving).
/// </summary>
public class EdgeClimbZone : Component
{
    /// <summary>World height of the edge the climb ends on.</summary>
    public float top;

    [NoCopy] BoxCollider _box;

    BoxCollider Box => _box.IsAlive() ? _box : (_box = GetComponent<BoxCollider>());

    /// <summary>The zone's box is on (it may start off and be switched on by the level).</summary>
    public bool Open => IsActiveAndEnabled && Box != null && Box.Enabled;

    /// <summary>Flat direction from the zone into the wall.</summary>
    public Vector3 IntoWall
    {
        get
        {
            var d = Transform.Forward.Flat();
            return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : MathX.Forward;
        }
    }

    /// <summary>The point (a player's feet) lies over the zone's footprint, widened by a margin, and not above the climb.</summary>
    public bool Holds(Vector3 point, float margin)
    {
        var box = Box;
        if (box == null) return false;
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation)) - box.Center;
        var half = box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X + margin && MathF.Abs(local.Z) <= half.Z + margin
            && point.Y >= Transform.Position.Y + box.Center.Y - half.Y - 0.5f && point.Y <= top + 0.5f;
    }

    /// <summary>How far the point stands out from the wall side of the zone (its far face, in its forward).</summary>
    public float DistanceToWall(Vector3 point)
    {
        var box = Box;
        if (box == null) return float.MaxValue;
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation)) - box.Center;
        return local.Z + box.Size.Z * 0.5f;
    }

    public override void OnTriggerEnter(Collider other) => PlayerOf(other)?.EnterClimbZone(this);

    public override void OnTriggerExit(Collider other) => PlayerOf(other)?.LeaveClimbZone(this);

    static FpsPlayer PlayerOf(Collider other) => other.IsAlive() ? other.GetComponentInParent<FpsPlayer>() : null;
}
