/*
 * Builds a small enemy test yard entirely in code. Build sets up light and effects, then the
 * ground and cover, bakes the nav mesh from the same boxes, and only then adds the player, four
 * soldiers, a pickup and a barrel. The soldiers come from the game's own SoldierFactory through
 * the local Soldier helper, and Build then adjusts the returned TerroristAI for the wounded man
 * and the hunter.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// "CombatRange": a sand yard for looking at the enemies up close: a guard, a patrol, a wounded soldier
/// and one that comes for the player (its shots harmless), a weapon pickup and a barrel, seen through
/// the player's eyes.
/// </summary>
public static class CombatRangeScene
{
    public const string Name = "CombatRange";

    [SceneBuilder(Name)]
    static void BuildScene() => Build();

    public static void Build()
    {
        new SceneObject("Sun").AddComponent<Light>().Intensity = 1.05f;
        LevelAmbience.Apply("desert");
        FpsKitFactory.EnsureImpactEffects();
        new SceneObject("OffScreenIndicator").AddComponent<OffScreenIndicator>();
        SubtitleOverlay.Build();

        // Centred half a metre down and one metre thick, so its top lies at y = 0, level with the
        // nav plane.
        var ground = Models.Block("Ground", null, new Vector3(0, -0.5f, 0), new Vector3(80f, 1f, 80f), Materials.Get("Sand"));
        ground.Tag = "Terrain";
        ground.Layer = GameLayers.Terrain;
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        // Each cover box is added both as a collider and as an unwalkable nav source, and all of
        // them must be in the list before Bake reads it.
        var nav = new List<NavSourceBox> { NavSourceBox.Plane(Vector3.Zero, 80f, 80f) };
        foreach (var (pos, size) in new[] { (new Vector3(-6, 0.6f, -16), new Vector3(4, 1.2f, 0.8f)), (new Vector3(7, 1.5f, -20), new Vector3(6, 3f, 6)) })
        {
            var wall = Models.Block("Cover", null, pos, size, Materials.Get("Plaster"));
            wall.AddComponent<BoxCollider>().Size = size;
            nav.Add(new NavSourceBox(pos, size, Quaternion.Identity, walkable: false));
        }
        NavMesh.Bake(new NavBakeSettings(), nav);

        var rig = FpsKitFactory.CreatePlayer(Vector3.Zero, Quaternion.Identity);
        rig.Player.invulnerable = true;
        rig.Root.AddComponent<InputControl>();

        Soldier("Guard", new Vector3(-3, 0, -8), 20f, StartBehave.IDLE, AlertBehave.WAYPOINTS, null);
        Soldier("Patrol", new Vector3(4, 0, -11), -60f, StartBehave.WALKER, AlertBehave.WAYPOINTS,
            new[] { new Vector3(14, 0, -9), new Vector3(-10, 0, -12) });
        var wounded = Soldier("Wounded", new Vector3(-1, 0, -13), 0f, StartBehave.IDLE, AlertBehave.WAYPOINTS, null);
        // Health and the bar are set separately, so change 45 and 0.45 together.
        wounded.Health = 45f;
        wounded.hearthBar.Fill = 0.45f;
        var hunter = Soldier("Hunter", new Vector3(2, 0, -26), 180f, StartBehave.IDLE, AlertBehave.FOLLOWER, null);
        hunter.canAlertOther = true;
        hunter.ShootingDistance = 9f;
        hunter.PlayerDamageApply = 0f;

        // Without a rigid body the rifle stays where it is placed, 8 cm above the ground.
        var pickup = WeaponPickupFactory.Create(WeaponTable.Ak47.Number, null, physical: false);
        pickup.Transform.Position = new Vector3(1.2f, 0.08f, -3f);
        pickup.Transform.Rotation = MathX.Euler(0, 30, 90);
        FpsKitFactory.CreateExplosiveBarrel(new Vector3(-4.5f, 0, -5f));
    }

    static TerroristAI Soldier(string name, Vector3 at, float yaw, StartBehave start, AlertBehave alert, Vector3[] waypoints)
    {
        // A soldier without a route gets a single waypoint at his own position, so the entry and
        // the WayPoint objects made below are never empty.
        var entry = new SoldierEntry
        {
            Name = name, Position = at, Yaw = yaw, StartBehave = start, AlertBehave = alert,
            Waypoints = waypoints ?? new[] { at }, DetectionZone = new Vector3(4f, 3f, 4f),
        };
        var root = SoldierFactory.Make(entry, null);
        var ai = root.GetComponent<TerroristAI>();
        var wps = new SceneObject(name + "_WayPoints").Transform;
        foreach (var p in entry.Waypoints) new SceneObject("WayPoint", wps).Transform.Position = p;
        ai.wayPoints = wps;
        return ai;
    }
}
