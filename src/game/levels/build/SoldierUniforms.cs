using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Colours of each uniform a level may dress its soldiers in: camouflage tint, vest and helmet.</summary>
public static class SoldierUniforms
{
    public static (Color uniform, Color vest, Color helmet) Colors(string uniform) => uniform switch
    {
        "woodland" => (new Color(0.42f, 0.5f, 0.32f), new Color(0.22f, 0.27f, 0.16f), new Color(0.25f, 0.3f, 0.18f)),
        "urban" => (new Color(0.62f, 0.63f, 0.65f), new Color(0.2f, 0.21f, 0.23f), new Color(0.26f, 0.27f, 0.29f)),
        "navy" => (new Color(0.3f, 0.36f, 0.5f), new Color(0.14f, 0.16f, 0.22f), new Color(0.16f, 0.18f, 0.24f)),
        "mountain" => (new Color(0.6f, 0.56f, 0.5f), new Color(0.3f, 0.27f, 0.22f), new Color(0.35f, 0.32f, 0.27f)),
        "black" => (new Color(0.2f, 0.2f, 0.22f), new Color(0.08f, 0.08f, 0.09f), new Color(0.1f, 0.1f, 0.11f)),
        _ => (Models.DefaultUniform, Models.DefaultVest, Models.DefaultHelmet),
    };
}
