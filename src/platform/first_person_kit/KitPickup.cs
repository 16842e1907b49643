/*
 * Lets the player's use action trade this object for health, ammunition or a weapon. PickUpItem
 * finds the player and weapon list, then hands over to the taker for its kind; a taker that
 * returns false has changed nothing. That result picks the sound and decides whether the pickup
 * goes. DestroyWeapon is a separate, timed way out, which KitNpc starts on a gun it drops.
 */
using System.Collections;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

public enum KitPickupKind { Weapon, Health, Ammo }

/// <summary>
/// The kit's own pickups: a weapon (by weapon number; also what a dropped weapon becomes), health or
/// ammunition for the current weapon. Used through the player's "use" action ("PickUpItem").
/// </summary>
public class KitPickup : Component, IUsableItem, IDroppedWeaponRemoval
{
    public KitPickupKind kind;
    public int weaponNumber;
    /// <summary>Rounds (weapon, ammunition) or hit points (health); for a weapon 0 means a full reserve.</summary>
    public int amount;
    public string itemName = "";
    public bool removeOnUse = true;

    public string getNameOfItem() => itemName;

    public void PickUpItem()
    {
        var player = SceneObject.FindFirst<FpsPlayer>();
        // Inactive children are searched too. Without a player, any weapon list in the scene
        // serves, but health is refused.
        var weapons = player != null ? player.SceneObject.GetComponentInChildren<PlayerWeapons>(true) : SceneObject.FindFirst<PlayerWeapons>();
        bool taken = kind switch
        {
            KitPickupKind.Health => TakeHealth(player),
            KitPickupKind.Ammo => TakeAmmo(weapons?.CurrentWeaponBehavior),
            _ => TakeWeapon(weapons),
        };
        KitSounds.PlayAt(taken ? "pickup" : "empty", Transform.Position, 0.75f);
        if (taken && removeOnUse) SceneObject.Destroy(SceneObject);
    }

    bool TakeHealth(FpsPlayer p)
    {
        if (p == null || p.dead || p.hitPoints >= p.maximumHitPoints) return false;
        // An amount of 0 or less still heals 1 point; with a maximum of 100, 90 plus 25 stops at
        // 100.
        p.hitPoints = MathF.Min(p.maximumHitPoints, p.hitPoints + MathF.Max(1, amount));
        return true;
    }

    bool TakeAmmo(WeaponBehavior w)
    {
        if (w == null || w.IsMelee || w.ammo >= w.maxAmmo) return false;
        w.ammo = Math.Min(w.maxAmmo, w.ammo + (amount > 0 ? amount : w.bulletsPerClip));
        return true;
    }

    bool TakeWeapon(PlayerWeapons weapons)
    {
        if (weapons == null) return false;
        WeaponBehavior w = null;
        for (int i = 0; i < weapons.weaponOrder.Length && w == null; i++)
        {
            var b = weapons.Behavior(i);
            // Matches the weapon's own number, not its slot; empty slots are skipped.
            if (b != null && b.weaponNumber == weaponNumber) w = b;
        }
        if (w == null) return false;
        int rounds = amount > 0 ? amount : w.maxAmmo;
        if (w.haveWeapon)
        {
            if (w.IsMelee || w.ammo >= w.maxAmmo) return false;
            w.ammo = Math.Min(w.maxAmmo, w.ammo + rounds);
            return true;
        }
        // At the limit, the current weapon is dropped to make room, or the pickup refused if it
        // can't be.
        if (weapons.totalWeapons >= weapons.maxWeapons && w.addsToTotalWeaps)
        {
            var cur = weapons.CurrentWeaponBehavior;
            if (cur == null || !cur.droppable) return false;
            weapons.DropWeapon(weapons.currentWeapon);
        }
        w.haveWeapon = true;
        // All rounds go to the reserve: a gun dropped with 12 loaded and 30 spare returns as 0 and
        // 42, if maxAmmo allows.
        w.bulletsLeft = 0;
        w.ammo = Math.Min(w.maxAmmo, rounds);
        // SelectWeapon ignores weapons not carried, so haveWeapon is set first. It runs on the
        // weapon list because this pickup may be destroyed straight after.
        weapons.StartSequence(weapons.SelectWeapon(IndexOf(weapons, w)));
        weapons.UpdateTotalWeapons();
        return true;
    }

    static int IndexOf(PlayerWeapons weapons, WeaponBehavior w)
    {
        for (int i = 0; i < weapons.weaponOrder.Length; i++) if (weapons.Behavior(i) == w) return i;
        return weapons.currentWeapon;
    }

    /// <summary>Removes the pickup once <paramref name="waitTime"/> seconds of game time have passed.</summary>
    public IEnumerator DestroyWeapon(float waitTime)
    {
        float start = Time.GameTime;
        while (Time.GameTime <= start + waitTime) yield return null;
        SceneObject.Destroy(SceneObject);
    }
}
