/*
 * Polls its ammo figures each frame and compares them with the last ones handled, so the label's
 * text is built only after a change and, with showMags false, from ammoGui2 alone.
 */
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A HUD ammo label ("Ammo : N") that is rewritten only when its figures or the screen width change.</summary>
public sealed class AmmoText1 : Component
{
    public int ammoGui;
    public int ammoGui2;
    public bool showMags = true;
    public int oldAmmo = -512;
    public int oldAmmo2 = -512;
    public Color textColor = Color.White;
    public float horizontalOffset = 0.95f;
    public float verticalOffset = 0.075f;
    public float horizontalOffsetAmt = 0.78f;
    public float verticalOffsetAmt = 0.1f;
    public float fontScale = 0.032f;
    public Label guiTextComponent;
    public float oldWidth;

    public override void OnEnable()
    {
        horizontalOffsetAmt = horizontalOffset;
        verticalOffsetAmt = verticalOffset;
        guiTextComponent = GetComponent<Label>();
        // No real count has been handled yet at -512: a figure such as 30 differs from it, so the
        // first Update after enabling goes past the early return.
        oldAmmo = -512;
        oldAmmo2 = -512;
        oldWidth = Screen.Width;
    }

    public override void Update()
    {
        float width = Screen.Width;
        if (ammoGui == oldAmmo && ammoGui2 == oldAmmo2 && width == oldWidth) return;
        if (!showMags && guiTextComponent != null) guiTextComponent.Text = "Ammo : " + ammoGui2;
        oldAmmo = ammoGui;
        oldAmmo2 = ammoGui2;
        oldWidth = width;
    }
}
