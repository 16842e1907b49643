using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Zolta.Engine;

/// <summary>
/// One body in the Jitter world: either a <see cref="Rigidbody"/> with the colliders that move with it,
/// or the private body of a collider that has no rigid body.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsSystem System;
    public readonly RigidBody Jitter;
    public readonly Rigidbody Rigidbody;
    /// <summary>The collider that owns this body when there is no rigid body.</summary>
    public readonly Collider Owner;
    public readonly List<Collider> Colliders = new();

    /// <summary>Follows its transform through velocity (kinematic bodies and moved static colliders).</summary>
    public bool Follows, MovedThisStep;
    public int FollowIndex = -1;
    public Vector3 StepPosition, TargetPosition;
    public Quaternion StepRotation = Quaternion.Identity, TargetRotation = Quaternion.Identity;
    public Vector3 KinematicVelocity;
    /// <summary>Velocity going into the last step: a new contact reports how fast the bodies met, not the rebound.</summary>
    public Vector3 PreStepVelocity;
    public uint SyncedVersion;
    public Transform SyncedParent;
    public float DampingDt = -1f, DampingDrag = -1f, DampingAngular = -1f;

    public PhysicsBody(PhysicsSystem system, RigidBody jitter, Rigidbody rigidbody, Collider owner)
    {
        System = system;
        Jitter = jitter;
        Rigidbody = rigidbody;
        Owner = owner;
        jitter.Tag = this;
    }

    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Owner.Transform;

    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;

    /// <summary>
    /// Velocity the body carries into the next step. Jitter turns gravity and forces into a pending change
    /// that it adds during the following step; counting it keeps reads and writes in step with what moves.
    /// </summary>
    public Vector3 CurrentVelocity
    {
        get => (Vector3)Jitter.Velocity + (Vector3)Jitter.Data.DeltaVelocity;
        set => Jitter.Velocity = value - (Vector3)Jitter.Data.DeltaVelocity;
    }

    /// <summary>Which collider a shape of this body belongs to.</summary>
    public Collider ColliderOf(RigidBodyShape shape)
    {
        if (Owner != null) return Owner;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var shapes = Colliders[i]._shapes;
            for (int k = 0; k < shapes.Length; k++)
                if (ReferenceEquals(shapes[k], shape)) return Colliders[i];
        }
        return null;
    }

    public override string ToString() => $"PhysicsBody({Transform?.Name})";
}
