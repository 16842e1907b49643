using System.Numerics;

namespace Zolta.Game;

/// <summary>
/// One enemy soldier as a level places it: pose, behaviour before and after the alert, waypoints,
/// detection zone and the tuning a level sets on the soldier; the data writes behaviours by name
/// ("IDLE"/"WALKER", "WAYPOINTS"/"FOLLOWER"). Unset values keep the soldier's own defaults.
/// </summary>
public sealed class SoldierEntry
{
    public string Name { get; set; }
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }

    public StartBehave StartBehave { get; set; } = StartBehave.IDLE;
    public AlertBehave AlertBehave { get; set; } = AlertBehave.WAYPOINTS;
    /// <summary>World positions, in patrol order.</summary>
    public Vector3[] Waypoints { get; set; } = Array.Empty<Vector3>();

    /// <summary>Size of the detection trigger box (the soldier's detection zone), centred on <see cref="DetectionCenter"/> in the soldier's frame.</summary>
    public Vector3 DetectionZone { get; set; } = new(12f, 4f, 12f);
    public Vector3 DetectionCenter { get; set; } = new(0f, 1f, 0f);

    public bool canAlertOther { get; set; }
    public float StayTime { get; set; } = 5f;
    public float ShootingDistance { get; set; } = 5f;
    public float ShootTime { get; set; } = 3f;
    public float FireRate { get; set; } = 0.3f;
    public float ReloadTime { get; set; } = 5f;
    public float Health { get; set; } = 100f;
    public float speedOfchange { get; set; } = 2f;
    public float walkSpeed { get; set; } = 1.5f;
    public float runSpeed { get; set; } = 3.5f;
    public float PlayerDamageApply { get; set; } = 3.5f;
    public bool isRandom { get; set; }
    public float hitForce { get; set; } = 25f;

    /// <summary>Weapon identifier of the gun the soldier carries (its model and sound).</summary>
    public int Weapon { get; set; } = 5;
    /// <summary>Uniform colours, one of <see cref="LevelVocabulary.Uniforms"/>.</summary>
    public string Uniform { get; set; } = "desert";

    /// <summary>True when every waypoint is within a step of the soldier: it holds its post for life.</summary>
    public bool IsPosted
    {
        get
        {
            if (StartBehave == StartBehave.WALKER || AlertBehave == AlertBehave.FOLLOWER) return false;
            foreach (var w in Waypoints)
                if (Vector3.Distance(w, Position) > PostRadius) return false;
            return true;
        }
    }

    /// <summary>How far a posted soldier's waypoints may lie from its feet.</summary>
    public const float PostRadius = 1.5f;
}
