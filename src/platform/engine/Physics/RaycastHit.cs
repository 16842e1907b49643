using System.Numerics;

namespace Zolta.Engine;

/// <summary>What a ray or sweep met: the collider, the point and surface normal there, and the distance along the ray.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Transform Transform => Collider?.Transform;
    public readonly SceneObject SceneObject => Collider?.SceneObject;
    public readonly Rigidbody Rigidbody => Collider?.AttachedRigidbody;

    public override readonly string ToString() => $"RaycastHit({Collider?.Name}, {Point}, d={Distance})";
}
