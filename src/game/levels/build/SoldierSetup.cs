using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Puts a level's soldier data onto a soldier: its behaviour and tuning, waypoints and detection zone.</summary>
public static class SoldierSetup
{
    public const string DetectionZoneName = "DetectionZone";

    /// <summary>Copies every authored field of the spec onto the soldier and points it at its waypoints.</summary>
    public static void Apply(SoldierSpec spec, TerroristAI ai, Transform wayPoints)
    {
        ai._StartBehave = spec.StartBehave;
        ai._AlertBehave = spec.AlertBehave;
        ai.canAlertOther = spec.canAlertOther;
        ai.StayTime = spec.StayTime;
        ai.ShootingDistance = spec.ShootingDistance;
        ai.ShootTime = spec.ShootTime;
        ai.FireRate = spec.FireRate;
        ai.ReloadTime = spec.ReloadTime;
        ai.Health = spec.Health;
        ai.speedOfchange = spec.speedOfchange;
        ai.walkSpeed = spec.walkSpeed;
        ai.runSpeed = spec.runSpeed;
        ai.PlayerDamageApply = spec.PlayerDamageApply;
        ai.isRandom = spec.isRandom;
        ai.hitForce = spec.hitForce;
        ai.wayPoints = wayPoints;
    }

    /// <summary>
    /// The soldier's detection zone: a trigger box of the authored size under the soldier, out of the way of
    /// ray casts, with the detector that alerts it.
    /// </summary>
    public static PlayerDetector AddDetectionZone(SoldierSpec spec, Transform soldier)
    {
        var zone = new SceneObject(DetectionZoneName, soldier) { Layer = Layers.IgnoreRaycast };
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = spec.DetectionZone;
        box.Center = spec.DetectionCenter;
        return zone.AddComponent<PlayerDetector>();
    }
}
