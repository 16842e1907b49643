using System.Numerics;

namespace Zolta.Content;

/// <summary>
/// Everything about one weapon, read from content/weapons.json: who it is (its number in the player's weapon
/// list, id, shown name), what it looks like (model, store and HUD icon, pickup box), what it sounds like, what it
/// does (the figures the kit's weapon behaviour takes) and which saved key says the player owns it.
/// </summary>
public sealed class WeaponDef
{
    /// <summary>Place in the player's weapon list (0–7); −1 for the grenade, which is not in the list.</summary>
    public int Number { get; init; }
    /// <summary>Short lower-case id, unique.</summary>
    public string Id { get; init; }
    /// <summary>The name the player sees.</summary>
    public string Name { get; init; }
    /// <summary>Name of the procedural model (the model's root object carries it).</summary>
    public string Model { get; init; }
    /// <summary>The shot (or, for the grenade, the pin) sound's name in the sound bank.</summary>
    public string FireSound { get; init; }
    /// <summary>The preference key that holds 1 once the player owns it; null when it cannot be bought.</summary>
    public string OwnershipKey { get; init; }
    /// <summary>A blade: swung, not fired, and not handed out by "unlock all guns".</summary>
    public bool Melee { get; init; }
    public bool Droppable { get; init; }

    public float Damage { get; init; }
    public float FireRate { get; init; }
    public float Range { get; init; }
    public float Spread { get; init; }
    public float ReloadTime { get; init; }
    public float Recoil { get; init; }
    public bool SemiAuto { get; init; }
    public int BulletsPerClip { get; init; }
    public int MaxAmmo { get; init; }
    public float MeleeSwingDelay { get; init; }
    public int Pellets { get; init; }
    public float ZoomFieldOfView { get; init; }
    public bool Scoped { get; init; }
    public float AimSpreadFactor { get; init; }

    /// <summary>Where the gun sits in the view from the hip (right, down, ahead of the camera).</summary>
    public Vector3 HipPosition { get; init; }
    /// <summary>Where it sits aimed down the sights: the sight line on the view axis.</summary>
    public Vector3 AimPosition { get; init; }

    /// <summary>The box collider of the gun lying in the world or thrown, in the model's space.</summary>
    public Vector3 PickupSize { get; init; }
    public Vector3 PickupCenter { get; init; }

    /// <summary>Side-view icon as rectangles (x0, y0, x1, y1) in a 0..1 box, y down, muzzle to the right.</summary>
    public IReadOnlyList<Vector4> Icon { get; init; } = Array.Empty<Vector4>();

    public override string ToString() => $"{Number}:{Id}";
}
