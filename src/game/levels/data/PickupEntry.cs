using System.Numerics;

namespace Zolta.Game;

/// <summary>A gun, or a first-aid kit, lying in the level for the player to take.</summary>
public sealed class PickupEntry
{
    /// <summary>Health a first-aid kit gives back; 0 (the default) makes the entry a gun.</summary>
    public int firstAid { get; set; }
    /// <summary>The kit's weapon number this pickup gives.</summary>
    public int weaponNumber { get; set; }
    public string NameOfItem { get; set; } = "";
    public bool removeOnUse { get; set; } = true;
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }
}
