using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// Makes weapon pickups: the gun model lying in the level (for a level's pickup spots) and, per weapon
/// number, the template a dropped gun is thrown from, so guns the player drops are game pickups too.
/// </summary>
public static class WeaponPickupFactory
{
    public const string TemplatesName = "PickupTemplates";

    /// <summary>A level's pickup: still on its spot (no rigid body), usable through the kit's "use" action.</summary>
    [LevelActorFactory(LevelActorKind.Pickup)]
    public static SceneObject Make(PickupEntry entry, Transform parent)
    {
        var p = Create(entry.weaponNumber, parent, entry.NameOfItem, physical: false);
        p.removeOnUse = entry.removeOnUse;
        return p.SceneObject;
    }

    /// <summary>
    /// A pickup giving weapon <paramref name="weaponNumber"/>: the held model without hands, a box collider on
    /// the pickup layer, and (when <paramref name="physical"/>) a rigid body so a dropped gun falls.
    /// </summary>
    public static WeaponPickup Create(int weaponNumber, Transform parent, string itemName = null, bool physical = true)
    {
        int id = Math.Clamp(weaponNumber, 0, Models.WeaponCount - 1);
        var o = new SceneObject("WeaponPickup_" + Models.GunNames[id], parent) { Layer = Layers.Pickup };
        var box = o.AddComponent<BoxCollider>();
        box.Size = id == 0 ? new Vector3(0.08f, 0.1f, 0.35f) : new Vector3(0.12f, 0.22f, id == 1 ? 0.3f : 0.85f);
        box.Center = new Vector3(0f, 0f, id <= 1 ? -0.1f : -0.3f);
        if (physical)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            rb.Drag = 0.1f;
        }
        else
        {
            // Lying on its side on the ground.
            o.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
            o.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        }
        var model = Models.FirstPersonGun(id);
        model.Transform.SetParent(o.Transform, false);
        foreach (var part in new[] { "Hands", "Sleeves" })
            model.Transform.Find(part)?.SceneObject.SetActive(false);
        var motion = model.GetComponent<ViewModelMotion>();
        if (motion != null) motion.Enabled = false;
        SetLayer(model.Transform, Layers.Pickup);

        var p = o.AddComponent<WeaponPickup>();
        p.weaponNumber = weaponNumber;
        p.NameOfItem = string.IsNullOrEmpty(itemName) ? DisplayName(id) : itemName;
        p.pickupSound = SoldierSounds.Lookup?.Invoke("pickup");
        p.fullSound = SoldierSounds.Lookup?.Invoke("empty");
        return p;
    }

    /// <summary>
    /// Points every droppable weapon of the list at a game pickup template (kept inactive under the list),
    /// so a dropped gun follows the pickup rules of the game.
    /// </summary>
    public static void InstallDropTemplates(PlayerWeapons weapons)
    {
        if (!weapons.IsAlive()) return;
        var holder = weapons.Transform.Find(TemplatesName)?.SceneObject ?? new SceneObject(TemplatesName, weapons.Transform);
        holder.SetActive(false);
        foreach (var w in weapons.weaponOrder)
        {
            var b = w.IsAlive() ? w.GetComponent<WeaponBehavior>() : null;
            if (b == null || !b.droppable) continue;
            b.pickupTemplate = Create(b.weaponNumber, holder.Transform, b.displayName).SceneObject;
        }
    }

    static string DisplayName(int id) => id < WeaponStats.Table.Length ? WeaponStats.Table[id].DisplayName : Models.GunNames[id];

    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
