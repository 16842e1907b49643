using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Esc on the desktop does what a phone's back button would: closes the open pop-up, else goes back a screen.
/// </summary>
public sealed class MenuBackKey : Component
{
    public UIManager menu;
    /// <summary>The featured-app card, when the menu has one: back closes it before anything else.</summary>
    public crossPromo_splashAd splash;

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Press();
    }

    /// <summary>What back does now (Esc, and a pad's B).</summary>
    public void Press()
    {
        if (!menu.IsAlive() || OptionsScreen.TookKeys) return;
        if (splash.IsAlive() && splash.Showing) splash.close();
        else if (menu.settingsPanel != null && menu.settingsPanel.ActiveSelf) menu.settingsPanel_Off();
        else if (menu.exitPanel != null && menu.exitPanel.ActiveSelf) menu.exitPanel_Off();
        else menu.Back();
    }
}
