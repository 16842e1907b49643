namespace Zolta.Engine;

/// <summary>Tints a control's graphic by state; the graphic's own colour is multiplied by these.</summary>
public struct ColorBlock
{
    public Color Normal, Pressed, Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
