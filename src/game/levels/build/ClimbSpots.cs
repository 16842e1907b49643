using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// A building's climbable wall: in front of it the kit's edge-climb zone, off until the player steps onto
/// the approach before it (<see cref="EdgeClimbTriggerActivate"/>); inside the zone, forward climbs to the roof.
/// </summary>
public static class ClimbSpots
{
    public const string GroupName = "Climbs";
    /// <summary>Along the wall, and out from it: the zone hugs the wall, the approach lies before it.</summary>
    public const float ZoneWidth = 2.4f, ZoneDepth = 1.2f, ApproachWidth = 4f, ApproachDepth = 3f;

    /// <summary>Outward direction of a building side in the building's own frame ("front" is -Z).</summary>
    public static Vector3 Outward(string side) => side switch
    {
        "front" => -Vector3.UnitZ,
        "back" => Vector3.UnitZ,
        "left" => -Vector3.UnitX,
        _ => Vector3.UnitX,
    };

    public sealed class Spot
    {
        public EdgeClimbZone Zone;
        public BoxCollider ZoneBox;
        public EdgeClimbTriggerActivate Approach;
    }

    /// <summary>The climb on <paramref name="building"/>'s <see cref="GeometryPiece.Climb"/> side, under <paramref name="parent"/>.</summary>
    public static Spot Place(GeometryPiece building, Transform parent)
    {
        var yaw = MathX.Euler(0f, building.Rotation.Y, 0f);
        var local = Outward(building.Climb);
        var outward = Vector3.Transform(local, yaw);
        float face = MathF.Abs(local.Z) > 0.5f ? building.Size.Z / 2 : building.Size.X / 2;
        float top = building.Position.Y + building.Size.Y + LevelGeometry.Wall;
        var facing = MathX.LookRotation(-outward);
        var foot = building.Position + outward * face;

        var spot = new Spot();
        var zone = new SceneObject("ClimbZone", parent) { Layer = Layers.IgnoreRaycast };
        zone.Transform.SetPositionAndRotation(foot + outward * (ZoneDepth / 2), facing);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.TriggerLayers = 1 << GameLayers.Player;
        box.Size = new Vector3(ZoneWidth, top - building.Position.Y + 1f, ZoneDepth);
        box.Center = new Vector3(0f, box.Size.Y / 2, 0f);
        box.Enabled = false;
        spot.ZoneBox = box;
        spot.Zone = zone.AddComponent<EdgeClimbZone>();
        spot.Zone.top = top;

        var approach = new SceneObject("ClimbApproach", parent) { Layer = Layers.IgnoreRaycast };
        // It takes in the zone too, so coming along the wall also opens the climb.
        approach.Transform.SetPositionAndRotation(foot + outward * ((ZoneDepth + ApproachDepth) / 2), facing);
        var near = approach.AddComponent<BoxCollider>();
        near.IsTrigger = true;
        near.TriggerLayers = 1 << GameLayers.Player;
        near.Size = new Vector3(ApproachWidth, 2f, ZoneDepth + ApproachDepth);
        near.Center = new Vector3(0f, 1f, 0f);
        spot.Approach = approach.AddComponent<EdgeClimbTriggerActivate>();
        spot.Approach.triggerToActivate = box;
        return spot;
    }
}
