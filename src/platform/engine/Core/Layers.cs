namespace Zolta.Engine;

/// <summary>The 32 layers and their names. 13 is "NPCs" (enemy body parts).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Player = 8;
    public const int Terrain = 9;
    public const int Weapon = 10;
    public const int Pickup = 11;
    public const int Effects = 12;
    public const int NPCs = 13;
    public const int Trigger = 14;

    static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
        Names[8] = "Player"; Names[9] = "Terrain"; Names[10] = "Weapon"; Names[11] = "Pickup"; Names[12] = "Effects";
        Names[13] = "NPCs"; Names[14] = "Trigger";
    }

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
    public const int All = ~0;

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    public static int MaskOf(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
