namespace Zolta.Engine;

/// <summary>
/// The 32 layers by number, the engine's own (0–5) and the names a game gives the rest. Objects, cameras,
/// rays and physics filter by layer number and mask.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default"; Names[TransparentFX] = "TransparentFX"; Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water"; Names[UI] = "UI";
    }

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
    public const int All = ~0;

    /// <summary>Names a layer (a game names the layers it uses, once, at start-up).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is >= 0 and < 32) Names[layer] = name;
    }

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
