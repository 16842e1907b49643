using System.Numerics;

namespace Zolta.FirstPersonKit;

/// <summary>The authored values of one of the kit's weapons (what <see cref="FpsKitFactory"/> builds from).</summary>
public sealed record WeaponStats(
    string DisplayName, float Damage, float FireRate, float Range, float Spread, float ReloadTime, float Recoil,
    bool SemiAuto, int BulletsPerClip, int MaxAmmo, float MeleeSwingDelay, int Pellets, string FireSound,
    float ZoomFieldOfView = 0f, bool Scoped = false, float AimSpreadFactor = 0.4f, bool Droppable = true)
{
    /// <summary>Ids 0–7 in the weapon list's order.</summary>
    public static readonly WeaponStats[] Table =
    {
        new("Knife", 55f, 0.55f, 1.9f, 0f, 0f, 0f, true, 0, 0, 0.12f, 1, "knife", Droppable: false),
        new("Pistol", 24f, 0.22f, 80f, 1.3f, 1.4f, 1.6f, true, 12, 96, 0f, 1, "pistol"),
        new("Compact SMG", 14f, 0.065f, 55f, 3.2f, 1.7f, 0.55f, false, 32, 192, 0f, 1, "uzi"),
        new("Shotgun", 13f, 0.85f, 35f, 5.5f, 2.6f, 5f, true, 6, 48, 0f, 8, "shotgun", AimSpreadFactor: 0.75f),
        new("MP5", 18f, 0.08f, 90f, 2.2f, 2.0f, 0.7f, false, 30, 180, 0f, 1, "mp5"),
        new("AK47", 30f, 0.11f, 150f, 2.6f, 2.4f, 1.5f, false, 30, 150, 0f, 1, "ak47"),
        new("M4 Rifle", 27f, 0.09f, 160f, 1.8f, 2.2f, 1.1f, false, 30, 180, 0f, 1, "m4"),
        new("Sniper Rifle", 95f, 1.25f, 600f, 5f, 3.0f, 5f, true, 5, 30, 0f, 1, "sniper", ZoomFieldOfView: 12f, Scoped: true, AimSpreadFactor: 0.005f),
    };

    /// <summary>Grenades: damage at the centre and blast radius; reserve of five.</summary>
    public static readonly WeaponStats Grenade = new("Grenade", 160f, 1f, 8f, 0f, 0f, 0f, true, 0, 5, 0f, 1, "grenade_pin", Droppable: false);

    /// <summary>Where each gun sits in the view from the hip (right, down, ahead of the camera).</summary>
    public static Vector3 HipPosition(int id) => id switch
    {
        0 => new Vector3(0.22f, -0.25f, -0.46f),
        1 => new Vector3(0.2f, -0.22f, -0.5f),
        7 => new Vector3(0.19f, -0.22f, -0.4f),
        _ => new Vector3(0.2f, -0.22f, -0.44f),
    };

    /// <summary>Where the gun sits aimed down the sights: the sight line on the view axis.</summary>
    public static Vector3 AimPosition(int id) => id switch
    {
        1 => new Vector3(0f, -0.072f, -0.46f),
        7 => new Vector3(0f, -0.135f, -0.3f),
        6 => new Vector3(0f, -0.14f, -0.52f),
        _ => new Vector3(0f, -0.1f, -0.52f),
    };
}
