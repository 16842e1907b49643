using System.Numerics;

namespace Zolta.Game;

/// <summary>
/// A still pose of the soldier model in joint angles (degrees): pitch swings a limb forward, spread swings it
/// sideways away from the body on either side (negative draws it in). The spine's positive pitch leans back.
/// </summary>
public readonly record struct SoldierPose(
    float HipsDrop, float Spine, float Head,
    float ThighPitch, float ThighSpread, float Knee,
    float ArmPitch, float ArmSpread, float Elbow)
{
    /// <summary>Crouched in the open door, hands on the frame, ready to go.</summary>
    public static readonly SoldierPose Ready = new(0.14f, -22f, 18f, 40f, 4f, -60f, 45f, -8f, 45f);
    /// <summary>Pushing off: legs stretched behind, arms thrown forward.</summary>
    public static readonly SoldierPose Leap = new(0f, -12f, 22f, -18f, 8f, -25f, 150f, -12f, 10f);
    /// <summary>Belly to the ground (the body is turned face down), back arched, arms and legs spread.</summary>
    public static readonly SoldierPose Spread = new(0f, 18f, 35f, -12f, 22f, -70f, 20f, 85f, -60f);
    /// <summary>Hanging under the canopy: hands up on the risers, legs loose.</summary>
    public static readonly SoldierPose Hang = new(0f, 0f, -8f, 12f, 6f, -18f, 165f, 14f, -25f);
    /// <summary>Sitting on the cabin floor at the door, legs over the edge.</summary>
    public static readonly SoldierPose Seated = new(0.45f, -6f, 5f, 88f, 8f, -85f, 35f, -10f, 50f);

    public static SoldierPose Lerp(in SoldierPose a, in SoldierPose b, float t) => new(
        a.HipsDrop + (b.HipsDrop - a.HipsDrop) * t, a.Spine + (b.Spine - a.Spine) * t, a.Head + (b.Head - a.Head) * t,
        a.ThighPitch + (b.ThighPitch - a.ThighPitch) * t, a.ThighSpread + (b.ThighSpread - a.ThighSpread) * t, a.Knee + (b.Knee - a.Knee) * t,
        a.ArmPitch + (b.ArmPitch - a.ArmPitch) * t, a.ArmSpread + (b.ArmSpread - a.ArmSpread) * t, a.Elbow + (b.Elbow - a.Elbow) * t);

    internal Vector3 LeftArm => new(ArmPitch, 0f, -ArmSpread);
    internal Vector3 RightArm => new(ArmPitch, 0f, ArmSpread);
    internal Vector3 LeftThigh => new(ThighPitch, 0f, -ThighSpread);
    internal Vector3 RightThigh => new(ThighPitch, 0f, ThighSpread);
}
