using System.Numerics;

namespace Zolta.Engine;

/// <summary>Pushes the rigid body on its object every physics step: <see cref="Force"/> in world axes, <see cref="RelativeForce"/> in the body's frame.</summary>
public sealed class ConstantForce : Component
{
    public Vector3 Force;
    public Vector3 RelativeForce;
    public Vector3 Torque;

    [NoCopy] Rigidbody _body;

    public override void Start() => _body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        if (!_body.IsAlive()) { _body = GetComponent<Rigidbody>(); if (_body == null) return; }
        if (Force != Vector3.Zero) _body.AddForce(Force);
        if (RelativeForce != Vector3.Zero) _body.AddRelativeForce(RelativeForce);
        if (Torque != Vector3.Zero) _body.AddTorque(Torque);
    }
}
