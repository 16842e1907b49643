using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Puts its object (and the colliders on it and its children) under physics. Dynamic bodies are moved by
/// the simulation and write their pose back to the transform after each step; kinematic ones follow their
/// transform and push dynamic bodies out of the way.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _freezeRotation;
    bool _continuous;
    float _friction = 0.5f, _bounciness;
    [NoCopy] internal Vector3 _velocityStore, _angularVelocityStore;

    /// <summary>Linear drag: velocity is multiplied by 1 / (1 + Drag × step) every step.</summary>
    public float Drag;
    /// <summary>Angular drag, applied the same way to the spin.</summary>
    public float AngularDrag = 0.05f;

    [NoCopy] internal PhysicsBody _pb;
    [NoCopy] internal Vector3 _force, _torque;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            _pb?.System.RefreshMass(_pb);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_pb != null) _pb.Jitter.AffectedByGravity = value; }
    }

    /// <summary>Switchable at run time: a kinematic body follows its transform; a dynamic one is simulated.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _pb?.System.ApplyMotionType(_pb);
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; _pb?.System.RefreshMass(_pb); }
    }

    /// <summary>Continuous collision for fast bodies (grenades), so they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (_pb != null) _pb.Jitter.EnableCcd = value; }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; if (_pb != null) _pb.Jitter.Friction = value; }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = value; if (_pb != null) _pb.Jitter.Restitution = value; }
    }

    public Vector3 Velocity
    {
        get => _pb == null ? _velocityStore : _isKinematic ? _pb.KinematicVelocity : _pb.CurrentVelocity;
        set
        {
            _velocityStore = value;
            if (_pb == null || _isKinematic) return;
            _pb.CurrentVelocity = value;
            if (value != Vector3.Zero) _pb.Jitter.SetActivationState(true);
        }
    }

    /// <summary>Spin in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _pb == null || _isKinematic ? _angularVelocityStore : _pb.Jitter.AngularVelocity;
        set
        {
            _angularVelocityStore = value;
            if (_pb == null || _isKinematic || _freezeRotation) return;
            _pb.Jitter.AngularVelocity = value;
            if (value != Vector3.Zero) _pb.Jitter.SetActivationState(true);
        }
    }

    /// <summary>The body's pose in the simulation (the transform's when it is not in the world).</summary>
    public Vector3 Position => _pb != null ? _pb.Jitter.Position : Transform.Position;
    public Quaternion Rotation => _pb != null ? _pb.Jitter.Orientation : Transform.Rotation;

    public override void OnEnable() => SceneObject.Runtime.GetSystem<PhysicsSystem>().Register(this);
    public override void OnDisable() => _pb?.System.Unregister(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; return;
            case ForceMode.VelocityChange: Velocity += force; return;
        }
        _pb?.Jitter.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque in world axes (newton-metres for Force, per unit inertia for the velocity modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || _freezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: case ForceMode.Acceleration: _torque += torque; _pb?.Jitter.SetActivationState(true); break;
            default: AngularVelocity += torque / _mass; break;
        }
    }

    /// <summary>A force through a world point: it pushes and, off the centre, spins.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>
    /// Pushes away from <paramref name="explosionPosition"/> with a force that falls off linearly to nothing at
    /// <paramref name="explosionRadius"/> (0 = no fall-off). <paramref name="upwardsModifier"/> lowers the
    /// apparent centre so bodies are lifted as well.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var target = Position;
        float dist = Vector3.Distance(target, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var dir = target - center;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body to a position: a kinematic body gets there over the next step, a dynamic one at once.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        _pb?.System.SyncBodyNow(_pb);
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        _pb?.System.SyncBodyNow(_pb);
    }

    public void Sleep() => _pb?.Jitter.SetActivationState(false);
    public void WakeUp() => _pb?.Jitter.SetActivationState(true);
    public bool IsSleeping => _pb != null && !_isKinematic && !_pb.Jitter.IsActive;
}
