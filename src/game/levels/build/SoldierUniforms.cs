using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Colours of each uniform a level may dress its soldiers in: camouflage tint, vest, helmet and trousers.</summary>
public static class SoldierUniforms
{
    // Each uniform is the setting's camouflage yet a step off its ground in hue or lightness (khaki on pale sand,
    // tan against green, blue on grey quays, light grey on dark streets, olive on pale rock); vest and helmet tints
    // darken their own materials to near black, the outline the eye finds at range. Trousers are a shade darker
    // where the ground is pale (desert road, forest track), so the legs stand apart from it as well as the chest.
    public static (Color uniform, Color vest, Color helmet, Color trousers) Colors(string uniform) => uniform switch
    {
        "woodland" => (new Color(0.66f, 0.58f, 0.4f), new Color(0.62f, 0.55f, 0.42f), new Color(0.62f, 0.6f, 0.5f), new Color(0.46f, 0.44f, 0.3f)),
        "urban" => (new Color(0.78f, 0.8f, 0.86f), new Color(0.5f, 0.5f, 0.56f), new Color(0.55f, 0.55f, 0.6f), new Color(0.78f, 0.8f, 0.86f)),
        "navy" => (new Color(0.4f, 0.5f, 0.76f), new Color(0.45f, 0.48f, 0.7f), new Color(0.45f, 0.48f, 0.66f), new Color(0.4f, 0.5f, 0.76f)),
        "mountain" => (new Color(0.5f, 0.56f, 0.36f), new Color(0.6f, 0.55f, 0.45f), new Color(0.62f, 0.6f, 0.52f), new Color(0.44f, 0.48f, 0.32f)),
        "black" => (new Color(0.3f, 0.3f, 0.32f), new Color(0.3f, 0.3f, 0.32f), new Color(0.3f, 0.3f, 0.32f), new Color(0.3f, 0.3f, 0.32f)),
        _ => (Models.DefaultUniform, Models.DefaultVest, Models.DefaultHelmet, Models.DefaultTrousers),
    };
}
