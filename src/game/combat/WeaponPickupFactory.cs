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
        if (entry.firstAid > 0) return FirstAidPickup.Create(entry.firstAid, parent).SceneObject;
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
        var def = WeaponTable.ClampedByNumber(weaponNumber);
        var p = PickupBuilder.Gun<WeaponPickup>(def, parent, "WeaponPickup_", physical);
        p.weaponNumber = weaponNumber;
        p.NameOfItem = string.IsNullOrEmpty(itemName) ? def.Name : itemName;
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
}
