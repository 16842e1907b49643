using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// What stays on screen when the on-screen controls are hidden (by the option, or automatically while the keyboard
/// and mouse play) has to make sense without the buttons: the grenade count leaves the grenade button for a chip
/// under the weapon box with a grenade and the grenade key, and the change-gun hint points at the weapon box
/// instead of the switch button.
/// </summary>
public sealed class HiddenControlsLayout : Component
{
    public DesktopControls desktop;
    /// <summary>The grenade button: active once grenades are owned.</summary>
    public SceneObject grenadeButton;
    /// <summary>The count on the grenade button, which the loadout writes.</summary>
    public Label buttonCount;
    public SceneObject chip;
    public Label chipCount, chipKey;
    /// <summary>The change-gun hint and where it stands with the controls shown and hidden.</summary>
    public UIRect hint;
    public Vector2 hintShown, hintHidden;

    [NoCopy] int _bindingsShown = -1;

    public bool ControlsHidden => desktop.IsAlive() && !desktop.TouchControlsShown;

    public override void Start()
    {
        if (!desktop.IsAlive()) desktop = SceneObject.FindFirst<DesktopControls>();
        Place();
    }

    public override void Update() => Place();

    void Place()
    {
        bool hidden = ControlsHidden;
        bool owned = grenadeButton.IsAlive() && grenadeButton.ActiveSelf;
        if (chip.IsAlive() && chip.ActiveSelf != (hidden && owned)) chip.SetActive(hidden && owned);
        if (chipCount != null && buttonCount != null && !ReferenceEquals(chipCount.Text, buttonCount.Text)) chipCount.Text = buttonCount.Text;
        if (chipKey != null && _bindingsShown != Bindings.Version)
        {
            _bindingsShown = Bindings.Version;
            chipKey.Text = Bindings.Label(PlayAction.Grenade);
        }
        if (hint != null)
        {
            var at = hidden ? hintHidden : hintShown;
            if (hint.AnchoredPosition != at) hint.AnchoredPosition = at;
        }
    }
}
