using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// A contact between two solid colliders, as seen by one of them. The engine reuses one instance per pair
/// and side while the contact lasts, so keep the values, not the object, beyond the callback.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }
    public SceneObject SceneObject => Collider?.SceneObject;
    public Transform Transform => Collider?.Transform;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>Velocity of the other side relative to this one.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    public override string ToString() => $"Collision(with {Collider?.Name} at {Point})";
}
