using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The soldier in the helicopter's door, posed from the state of the crew's animation controller: crouched
/// and ready, pushing off the sill, then dropping away from the door while the helicopter pulls away.
/// It ends exactly where the free-falling body takes over.
/// </summary>
public sealed class JumperPoser : Component
{
    /// <summary>The crew's animation controller whose states this follows.</summary>
    public Animator crew;
    /// <summary>Standing place on the door sill, in the helicopter's frame.</summary>
    public Vector3 door;
    /// <summary>Which way is out of the door, in the helicopter's frame.</summary>
    public Vector3 outward = Vector3.UnitX;

    public const string JumpState = "Jump", LeaveState = "HeliFly";
    public const float PushSeconds = 0.4f, DropSeconds = 1f;
    const float PushOut = 0.9f, DropOut = 1.6f, Gravity = 9.81f;

    [NoCopy] SoldierRig _rig;
    [NoCopy] string _state;
    [NoCopy] float _t;

    /// <summary>Where the drop ends, relative to <see cref="door"/>.</summary>
    public static Vector3 DropEnd(Vector3 outward) =>
        outward * (PushOut + DropOut) + new Vector3(0f, 0.25f - 0.5f * Gravity * DropSeconds * DropSeconds, 0f);

    /// <summary>Face down and looking out, as the free fall starts.</summary>
    public static Quaternion FallRotation(Vector3 outward) => MathX.LookRotation(outward) * MathX.Euler(-80f, 0f, 0f);

    public override void Start()
    {
        _rig = new SoldierRig(Transform);
        Pose();
    }

    public override void LateUpdate() => Pose();

    void Pose()
    {
        var state = crew.IsAlive() ? crew.GetCurrentStateName() : "";
        if (!ReferenceEquals(state, _state) && state != _state) { _state = state; _t = 0f; }
        else _t += Time.DeltaTime;

        var facing = MathX.LookRotation(outward);
        if (_state == JumpState)
        {
            float u = MathX.Clamp01(_t / PushSeconds);
            _rig.Apply(SoldierPose.Lerp(SoldierPose.Ready, SoldierPose.Leap, u));
            Transform.SetLocalPositionAndRotation(door + outward * (PushOut * u) + new Vector3(0f, 0.25f * MathF.Sin(MathF.PI * 0.5f * u), 0f), facing);
        }
        else if (_state == LeaveState)
        {
            float t = MathF.Min(_t, DropSeconds);
            float u = t / DropSeconds;
            _rig.Apply(SoldierPose.Lerp(SoldierPose.Leap, SoldierPose.Spread, MathX.Clamp01(u * 2f)));
            var pos = door + outward * (PushOut + DropOut * u) + new Vector3(0f, 0.25f - 0.5f * Gravity * t * t, 0f);
            Transform.SetLocalPositionAndRotation(pos, Quaternion.Slerp(facing, FallRotation(outward), MathX.Clamp01(u * 1.4f)));
        }
        else
        {
            _rig.Apply(SoldierPose.Ready);
            Transform.SetLocalPositionAndRotation(door, facing);
        }
    }
}
