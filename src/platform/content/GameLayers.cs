using System.Runtime.CompilerServices;

namespace Zolta.Content;

/// <summary>The game's layers (the engine knows layers by number only) and their names.</summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Terrain = 9;
    public const int Weapon = 10;
    public const int Pickup = 11;
    public const int Effects = 12;
    /// <summary>Enemy body parts.</summary>
    public const int NPCs = 13;
    public const int Trigger = 14;

    /// <summary>What a figure's ground shadow may fall on: figures, the player and effects are not ground.</summary>
    public const int GroundMask = ~((1 << Layers.IgnoreRaycast) | (1 << Player) | (1 << Weapon) | (1 << Pickup)
        | (1 << Effects) | (1 << NPCs) | (1 << Trigger));

    [ModuleInitializer]
    internal static void NameThem()
    {
        Layers.SetName(Player, "Player");
        Layers.SetName(Terrain, "Terrain");
        Layers.SetName(Weapon, "Weapon");
        Layers.SetName(Pickup, "Pickup");
        Layers.SetName(Effects, "Effects");
        Layers.SetName(NPCs, "NPCs");
        Layers.SetName(Trigger, "Trigger");
    }
}
