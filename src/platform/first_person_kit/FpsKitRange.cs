/*
 * Lays out a scene from fixed coordinates: the light first, then solid blocks, hazards, NPCs and
 * pickups, and the player last. Solid makes the blocks and FpsKitFactory the working pieces, some
 * of which are then adjusted through their fields. All of these but the sun and the player get the
 * "Range" object as parent. The player stands at the origin and the lane runs towards negative Z,
 * so a target's distance is its Z without the sign.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// A small firing range built from the kit's pieces, for trying the kit and for scenes that show it:
/// ground and cover, target walls at 10, 25 and 60 m, explosive barrels, a mine, three kit NPCs,
/// weapon, first-aid and ammunition pickups, and the player carrying every weapon and five grenades.
/// The caller adds the input record to <see cref="FpsRig.Root"/>.
/// </summary>
public static class FpsKitRange
{
    /// <summary>
    /// The flag reaches only attackPlayer on the NPCs. Until the returned root has an input record,
    /// FpsPlayer reads null for it and the player stands still.
    /// </summary>
    public static FpsRig Build(bool npcsShootBack = true)
    {
        // The same vector turns the light below; change both together, or the two sun directions
        // disagree.
        RenderSettings.SunDirection = new Vector3(-0.4f, -0.8f, -0.45f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.4f, -0.8f, -0.45f));
        sun.AddComponent<Light>().Intensity = 1.05f;

        var level = new SceneObject("Range");
        var lt = level.Transform;
        // Centre -0.5 with height 1 puts the top at y = 0, the level on which the other pieces are
        // placed.
        var ground = Solid("Ground", lt, new Vector3(0f, -0.5f, -40f), new Vector3(160f, 1f, 160f), "Sand");
        ground.Tag = "Terrain";
        ground.Layer = GameLayers.Terrain;
        Solid("BackWall", lt, new Vector3(0f, 3f, -100f), new Vector3(60f, 6f, 1f), "Concrete");
        Solid("LeftWall", lt, new Vector3(-18f, 1.5f, -40f), new Vector3(0.5f, 3f, 100f), "Brick");
        Solid("RightWall", lt, new Vector3(18f, 1.5f, -40f), new Vector3(0.5f, 3f, 100f), "Brick");
        Solid("Target10", lt, new Vector3(-5f, 1.2f, -10f), new Vector3(2.5f, 2.4f, 0.2f), "Wood");
        Solid("Target25", lt, new Vector3(4f, 1.5f, -25f), new Vector3(3f, 3f, 0.3f), "Wood");
        Solid("Target60", lt, new Vector3(0f, 2f, -60f), new Vector3(4f, 4f, 0.3f), "Plaster");
        Solid("Table", lt, new Vector3(3f, 0.45f, -3f), new Vector3(2.4f, 0.9f, 0.9f), "Crate");
        Solid("Crate1", lt, new Vector3(-7f, 0.6f, -18f), new Vector3(1.2f, 1.2f, 1.2f), "Crate");
        Solid("Crate2", lt, new Vector3(-5.8f, 0.5f, -18.6f), new Vector3(1f, 1f, 1f), "Crate");
        Solid("Sandbags", lt, new Vector3(1f, 0.45f, -34f), new Vector3(5f, 0.9f, 0.9f), "Sandbag");

        // Hits look up the scene's ImpactEffects for marks, sounds and the alert sweep, and skip
        // all three when none is found.
        FpsKitFactory.EnsureImpactEffects();
        FpsKitFactory.CreateExplosiveBarrel(new Vector3(-3f, 0f, -16f), lt);
        FpsKitFactory.CreateExplosiveBarrel(new Vector3(-2.2f, 0f, -16.6f), lt);
        FpsKitFactory.CreateExplosiveBarrel(new Vector3(8f, 0f, -30f), lt);
        FpsKitFactory.CreateMine(new Vector3(-10f, 0f, -8f), lt);

        var npcAt = new[] { new Vector3(-6f, 0f, -28f), new Vector3(6f, 0f, -40f), new Vector3(0f, 0f, -55f) };
        foreach (var p in npcAt)
        {
            // Half a turn from the player's own heading, so the NPCs look back along the lane.
            var npc = FpsKitFactory.CreateNpc(p, MathX.Euler(0f, 180f, 0f), lt);
            npc.attackPlayer = npcsShootBack;
            npc.accuracy = 0.2f;
        }

        var gun = FpsKitFactory.CreateWeaponPickup(WeaponTable.Shotgun.Number, lt);
        gun.Transform.Position = new Vector3(2.4f, 1.05f, -3f);
        gun.Transform.Rotation = MathX.Euler(0f, 90f, 90f);
        var body = gun.GetComponent<Rigidbody>();
        // Kinematic, the gun stays at its set height of 1.05, just over the table top at 0.9,
        // instead of falling or being knocked off.
        if (body != null) body.IsKinematic = true;
        FpsKitFactory.CreateSupplyPickup(KitPickupKind.Health, new Vector3(3.4f, 1.03f, -3f), 50, lt);
        FpsKitFactory.CreateSupplyPickup(KitPickupKind.Ammo, new Vector3(4f, 1.05f, -3f), 60, lt);

        var rig = FpsKitFactory.CreatePlayer(new Vector3(0f, 0f, 0f), Quaternion.Identity);
        // The loop index doubles as the weapon number, which is what the shotgun test relies on.
        for (int i = 0; i < rig.Weapons.weaponOrder.Length; i++)
        {
            var w = rig.Weapons.Behavior(i);
            if (i == WeaponTable.Shotgun.Number) continue; // lies on the table
            w.haveWeapon = true;
            w.bulletsLeft = w.bulletsPerClip;
            w.ammo = w.maxAmmo;
        }
        rig.Weapons.maxWeapons = WeaponTable.Count;
        rig.Weapons.grenadeWeapon.haveWeapon = true;
        // Set after the loop, so five holds even if the loop has already filled this weapon to
        // maxAmmo.
        rig.Weapons.grenadeWeapon.ammo = 5;
        return rig;
    }

    /// <summary>
    /// Takes the centre, not the base: a block stands on the ground when its Y is half its height,
    /// as 1.2 for the 2.4 m target.
    /// </summary>
    static SceneObject Solid(string name, Transform parent, Vector3 center, Vector3 size, string material)
    {
        var o = Models.Block(name, parent, center, size, Materials.Get(material));
        // A unit box in local space, so it fits the block only while the object's scale carries
        // the size.
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }
}
