using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Opens one screen of the menu as soon as the menu has started, for looking at it without clicking there:
/// the environment variable ZOLTA_MENU_SCREEN names it ("LevelSelection", "Store/Guns", "Audio", "Quit", "Options/2", …).
/// </summary>
public sealed class MenuScreenPreview : Component
{
    public const string Variable = "ZOLTA_MENU_SCREEN";

    public UIManager menu;
    public string screen = "";

    public override void Update()
    {
        Enabled = false;
        if (!menu.IsAlive()) return;
        var parts = screen.Split('/');
        switch (parts[0])
        {
            case "Audio": menu.settingsPanel_On(); return;
            case "Quit": menu.exitPanel_On(); return;
            case "Options":
                // "Options/2" opens its third tab.
                menu.OpenMenu("Settings");
                menu.optionsPanel_On();
                if (parts.Length > 1 && int.TryParse(parts[1], out int tab)) menu.optionsScreen?.ShowTab(tab);
                return;
        }
        menu.OpenMenu(parts[0]);
        if (parts.Length > 1) SceneObject.FindFirst<StoreUIManager>()?.OpenSubmenu(parts[1]);
    }
}
