using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>One weapon of the player: ownership, ammunition, stats, firing and reloading.</summary>
public class WeaponBehavior : Component
{
    public bool haveWeapon;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public bool dropWillDupe;
    public int weaponNumber;
    public int bulletsLeft;
    public int ammo;
    public int maxAmmo;
    public int bulletsPerClip;
    public float meleeSwingDelay;
    public float damage = 20f;
    public float fireRate = 0.1f;
    public float range = 100f;
    public float spread = 1f;
    public float reloadTime = 2f;
    public float recoil = 1f;
    public bool semiAuto;
    public SceneObject pickupTemplate;
    public string displayName = "";

    public bool IsReloading { get; internal set; }

    public void FireOneShot() { }
}
