using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Puts a level's soldier data onto a soldier: its behaviour and tuning, waypoints and detection zone.</summary>
public static class SoldierSetup
{
    public const string DetectionZoneName = "DetectionZone";

    /// <summary>Copies every authored field of the entry onto the soldier and points it at its waypoints.</summary>
    public static void Apply(SoldierEntry entry, TerroristAI ai, Transform wayPoints)
    {
        ai._StartBehave = entry.StartBehave;
        ai._AlertBehave = entry.AlertBehave;
        ai.canAlertOther = entry.canAlertOther;
        ai.StayTime = entry.StayTime;
        ai.ShootingDistance = entry.ShootingDistance;
        ai.ShootTime = entry.ShootTime;
        ai.FireRate = entry.FireRate;
        ai.ReloadTime = entry.ReloadTime;
        ai.Health = entry.Health;
        ai.StartHealth = entry.Health;
        ai.speedOfchange = entry.speedOfchange;
        ai.walkSpeed = entry.walkSpeed;
        ai.runSpeed = entry.runSpeed;
        ai.PlayerDamageApply = entry.PlayerDamageApply;
        ai.isRandom = entry.isRandom;
        ai.hitForce = entry.hitForce;
        ai.wayPoints = wayPoints;
    }

    /// <summary>
    /// The soldier's detection zone: a trigger box of the authored size under the soldier, out of the way of
    /// ray casts, blind to the soldiers' body parts, with the detector that alerts it (and stands the zone
    /// down once the soldier is alerted).
    /// </summary>
    public static PlayerDetector AddDetectionZone(SoldierEntry entry, Transform soldier)
    {
        var zone = new SceneObject(DetectionZoneName, soldier) { Layer = Layers.IgnoreRaycast };
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = entry.DetectionZone;
        box.Center = entry.DetectionCenter;
        // It only ever alerts on the player: the body parts of the soldiers around it pass unseen.
        box.TriggerLayers = ~(1 << GameLayers.NPCs);
        return zone.AddComponent<PlayerDetector>();
    }
}
