using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zolta.Engine;

/// <summary>
/// Base of every collider. A collider joins the physics world while it is enabled and its object is active.
/// Without a <see cref="Rigidbody"/> on its object or a parent it is static; moving its transform moves it,
/// and from its first move on it counts as kinematic (it pushes bodies and its contacts are reported).
/// Colliders scale with the transform's lossy scale.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;

    // Physics-world state: never copied into a spawned copy.
    [NoCopy] internal PhysicsSystem _system;
    [NoCopy] internal int _id;
    [NoCopy] internal int _index = -1, _triggerIndex = -1;
    [NoCopy] internal PhysicsBody _body;
    [NoCopy] internal RigidBodyShape[] _shapes;
    [NoCopy] internal uint _syncedVersion;
    [NoCopy] internal Transform _syncedParent;
    [NoCopy] internal Vector3 _syncedScale;
    [NoCopy] internal Vector3 _relPos;
    [NoCopy] internal Quaternion _relRot;
    [NoCopy] internal bool _shapeDirty, _builtTrigger, _everMoved;
    [NoCopy] internal int _pairCount;
    /// <summary>The group that poses this collider on demand, or null.</summary>
    [NoCopy] internal OnDemandColliders _group;
    /// <summary>Whether a collision of this collider reaches a listener, as of <see cref="Runtime.ComponentStamp"/> <c>_hearsStamp</c>.</summary>
    [NoCopy] internal bool _hears;
    [NoCopy] internal int _hearsStamp = -1;
    /// <summary>Gather pass in which the collider was last added, rebuilt or reposed on its body.</summary>
    [NoCopy] internal int _movedStep;
    /// <summary>A group member's frame pose as of transform version <c>_rayVersion</c>, for rays that leave its group unposed.</summary>
    [NoCopy] internal Vector3 _rayPos;
    [NoCopy] internal Quaternion _rayRot;
    [NoCopy] internal uint _rayVersion;
    [NoCopy] internal bool _rayPoseValid;
    /// <summary>Radius round the frame's origin that holds <c>_rayShape</c>.</summary>
    [NoCopy] internal float _rayRadius;
    [NoCopy] internal RigidBodyShape _rayShape;
    /// <summary>Its body was placed for a mover's test without the broad phase: the next sync must place it fully.</summary>
    [NoCopy] internal bool _quietPosed;

    /// <summary>A trigger reports overlaps (OnTrigger...) and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>
    /// Layers whose colliders this trigger reports (every layer unless set). The others are passed over
    /// before any overlap test: a zone that only cares about the player need not test every body part near it.
    /// </summary>
    public int TriggerLayers = Layers.All;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInWorld => _system != null;

    /// <summary>The rigid body this collider moves with: on its object or the nearest parent; null for static colliders.</summary>
    public Rigidbody AttachedRigidbody => _system != null ? _body?.Rigidbody : FindRigidbody(false);

    /// <summary>World-space box around the collider, from its current transform.</summary>
    public Bounds Bounds => ComputeBounds();

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    public sealed override void OnEnable() => SceneObject.Runtime.GetSystem<PhysicsSystem>().Register(this);

    public sealed override void OnDisable() => _system?.Unregister(this);

    /// <summary>Rebuilds the collider's shape after its geometry changed (properties do this themselves).</summary>
    public void Refresh() => Invalidate();

    protected void Invalidate()
    {
        if (_system == null || _shapeDirty) return;
        _shapeDirty = true;
        _system.MarkShapeDirty(this);
    }

    // ---- geometry each kind of collider supplies ----

    /// <summary>Convex colliders build one primitive; meshes and height fields build triangles.</summary>
    internal virtual bool IsMesh => false;

    /// <summary>Centre of the shape in the transform's local space (unscaled).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Turns the primitive's own axes into the collider's (capsules lie along X, Y or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>The primitive centred at the origin of the collider frame, for this lossy scale.</summary>
    internal virtual RigidBodyShape CreateShape(Vector3 scale) => throw new NotSupportedException();

    /// <summary>Triangles in the transform's local frame, scaled.</summary>
    internal virtual void BuildTriangles(Vector3 scale, List<Vector3> vertices, List<int> indices) { }

    internal abstract Bounds ComputeBounds();

    /// <summary>World pose of the collider frame: the scaled centre and the rotation with the primitive's axes.</summary>
    internal virtual void GetFramePose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        position = t.Position + Vector3.Transform(LocalCenter * t.LossyScale, rot);
        rotation = Quaternion.Normalize(rot * AxisRotation);
    }

    internal Rigidbody FindRigidbody(bool registeredOnly)
    {
        if (IsMesh) return null; // meshes and height fields are always static
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb._destroyed && (!registeredOnly || rb._pb != null))
                    return rb;
        }
        return null;
    }

    static int s_nextId;
    internal static int NextId() => Interlocked.Increment(ref s_nextId);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>World box of a box in some frame: the centre plus the rotated half size.</summary>
    internal static Bounds OrientedBounds(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds { Center = center, Extents = e };
    }
}
