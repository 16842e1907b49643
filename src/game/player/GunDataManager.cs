/*
 * Keeps the player's weapon state and the HUD in step. Start schedules a pass over the saved
 * ownership keys that marks weapons as owned and fills their reserves, while setWeapon schedules
 * the handing out of one given weapon. Both delayed steps are invoked by method name, so renaming
 * a method means changing its string too. Update then compares the kit's current figures with the
 * last ones shown and writes a label or icon when they differ.
 */
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// Arms the player from the store's ownership keys when a level starts, hands out the sniper rifle on
/// sniper levels, and keeps the weapon icon, ammunition label and grenade count in step with the kit.
/// </summary>
public sealed class GunDataManager : Component
{
    public static int SniperRifleId => WeaponTable.SniperRifle.Number;

    public UIImage GunImage;
    public Label GunBullets;
    public Label grenadesTxt;
    public SceneObject GrenadeBtnObj;
    public int CurrentGunIndex;
    public Sprite[] GunIcons = Array.Empty<Sprite>();
    public PlayerWeapons Weapons;
    public int CounterBullet = 1;
    public int totalBullets;
    public int clipBullet;
    public int totalGrenades;
    public bool hasEnabled;
    public SceneObject VideoBtn;
    public int weaponID;
    public int bullets;

    // Last grenade figure written, so the label is not rebuilt every frame.
    [NoCopy] int _shownGrenades = int.MinValue;

    public override void Start()
    {
        Weapons = SceneObject.FindFirst<PlayerWeapons>();
        CounterBullet = 1;
        VideoBtn?.SetActive(false);
        Invoke("updateWeaponPurchases", 3f);
    }

    public void getBullets() { }

    /// <summary>
    /// The id and rounds wait in fields until the delayed step reads them, so a second call within
    /// that second replaces the first call's values.
    /// </summary>
    public void setWeapon(int wID, int b)
    {
        weaponID = wID;
        bullets = b;
        if (!Weapons.IsAlive()) Weapons = SceneObject.FindFirst<PlayerWeapons>();
        Invoke("setWwaponobj", 1f);
    }

    void setWwaponobj()
    {
        var w = WeaponAt(weaponID);
        if (w == null) { Log.Error($"GunDataManager: no weapon {weaponID} to hand out"); return; }
        w.haveWeapon = true;
        StopAllSequences();
        StartSequence(Weapons.SelectWeapon(weaponID, false, false));
        // The clip starts empty and all the rounds go to the reserve: with b = 20 the label reads
        // 0/20.
        w.bulletsLeft = 0;
        w.ammo = bullets;
    }

    void updateWeaponPurchases()
    {
        if (!Weapons.IsAlive()) Weapons = SceneObject.FindFirst<PlayerWeapons>();
        if (Weapons == null) { Log.Error("GunDataManager: no player weapons in the scene"); return; }
        foreach (var def in WeaponTable.All)
            if (def.OwnershipKey != null && Prefs.GetInt(def.OwnershipKey) == 1) Grant(WeaponAt(def.Number));
        var grenade = Weapons.grenadeWeapon;
        if (Prefs.GetInt(PrefKeys.Grenades) == 1 && grenade.IsAlive())
        {
            grenade.haveWeapon = true;
            grenade.ammo = grenade.maxAmmo;
        }
        // Ownership keys do not matter here: each non-melee weapon in the table is granted. One
        // already granted above just gets the same values again.
        if (Prefs.GetInt(PrefKeys.UnlockAllGuns) == 1)
            foreach (var def in WeaponTable.All)
                if (!def.Melee) Grant(WeaponAt(def.Number));
        GrenadeBtnObj?.SetActive(grenade.IsAlive() && grenade.haveWeapon);
        CancelInvoke("updateWeaponPurchases");
    }

    static void Grant(WeaponBehavior w)
    {
        if (w == null) return;
        w.haveWeapon = true;
        w.bulletsLeft = 0;
        w.ammo = w.maxAmmo;
    }

    /// <summary>
    /// The id is a slot in weaponOrder, so table numbers must match that order. A negative id, one
    /// past the end or an empty slot gives null, which both callers handle.
    /// </summary>
    WeaponBehavior WeaponAt(int id)
    {
        if (!Weapons.IsAlive() || id < 0 || id >= Weapons.weaponOrder.Length) return null;
        var o = Weapons.weaponOrder[id];
        return o.IsAlive() ? o.GetComponent<WeaponBehavior>() : null;
    }

    public override void Update()
    {
        if (!Weapons.IsAlive()) return;
        var current = Weapons.CurrentWeaponBehavior;
        if (current != null && (current.bulletsLeft != clipBullet || current.ammo != totalBullets))
        {
            clipBullet = current.bulletsLeft;
            totalBullets = current.ammo;
            if (GunBullets != null) GunBullets.Text = clipBullet + "/" + totalBullets;
        }
        if (Weapons.currentWeapon != CurrentGunIndex)
        {
            // The index is stored even when it has no icon, so the old picture stays and the check
            // is not repeated each frame.
            CurrentGunIndex = Weapons.currentWeapon;
            if (GunImage != null && CurrentGunIndex >= 0 && CurrentGunIndex < GunIcons.Length)
                GunImage.OverrideSprite = GunIcons[CurrentGunIndex];
        }
        var grenade = Weapons.grenadeWeapon;
        if (grenade.IsAlive() && grenade.haveWeapon && grenade.ammo != _shownGrenades)
        {
            _shownGrenades = grenade.ammo;
            if (grenadesTxt != null) grenadesTxt.Text = _shownGrenades.ToString();
        }
    }
}
