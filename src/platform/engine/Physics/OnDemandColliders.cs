using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// The colliders below this object (an animated character's hit volumes) are posed in the physics world only
/// when something could reach them: a query whose ray, sweep or sphere meets this group's bounding sphere,
/// or, before a step, a moving body, a trigger or a listener near it. Until then they keep their last pose and
/// nothing sees them, so a crowd that nobody shoots at costs nothing to keep up. The sphere, centred
/// <see cref="Center"/> above this object's position, must hold every pose the colliders can take; a member
/// found outside it is reported and the sphere grows to fit.
/// Members are the colliders on this object and its children that are neither triggers nor character movers
/// nor meshes and have no rigid body; they do not push bodies (a body meeting them meets them where they stand)
/// and report no contacts with static or kinematic colliders.
/// </summary>
public sealed class OnDemandColliders : Component
{
    Vector3 _center = new(0f, 1f, 0f);
    float _radius = 2f;

    /// <summary>Centre of the bounding sphere, as an offset from this object's position in world axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; _system?.GroupSphereChanged(this); }
    }

    /// <summary>Radius of the bounding sphere.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; _system?.GroupSphereChanged(this); }
    }

    [NoCopy] internal PhysicsSystem _system;
    [NoCopy] internal readonly List<Collider> _members = new();
    [NoCopy] internal bool _stale;
    [NoCopy] internal int _staleIndex = -1;
    [NoCopy] internal bool _reportedOutside;
    /// <summary>Layers of the members: a query whose mask leaves them all out needs nothing posed.</summary>
    [NoCopy] internal int _layers;
    /// <summary>Sphere centre when the group grid was last built, and the last ray that visited this group there.</summary>
    [NoCopy] internal Vector3 _gridCenter;
    [NoCopy] internal int _gridRay;
    /// <summary>Box round the members' poses; <c>_fitted</c> until one of them moves.</summary>
    [NoCopy] internal Vector3 _fitMin, _fitMax;
    [NoCopy] internal bool _fitted;

    /// <summary>Colliders posed on demand through this group.</summary>
    public int MemberCount => _members.Count;

    public override void OnEnable() => SceneObject.Runtime.GetSystem<PhysicsSystem>().Register(this);

    public override void OnDisable() => _system?.Unregister(this);

    /// <summary>World centre of the bounding sphere now.</summary>
    internal Vector3 SphereCenter => Transform.Position + _center;
}
