namespace Zolta.Content;

/// <summary>
/// The game's UI colours, in one place. The level panels' six colours drifted a few percent from the menus'
/// (Level…); they keep their own entries so the panels look as they always have.
/// </summary>
public static class UiPalette
{
    // Menus, store, loading screens, insertion captions.
    public static readonly Color Panel = new(0.07f, 0.09f, 0.1f, 0.92f);
    public static readonly Color PanelLight = new(0.14f, 0.17f, 0.19f, 0.96f);
    public static readonly Color Gold = new(1f, 0.76f, 0.2f, 1f);
    public static readonly Color GoldDark = new(0.78f, 0.52f, 0.08f, 1f);
    public static readonly Color Olive = new(0.33f, 0.4f, 0.22f, 1f);
    public static readonly Color Dark = new(0.2f, 0.23f, 0.26f, 1f);
    public static readonly Color Red = new(0.78f, 0.2f, 0.16f, 1f);
    public static readonly Color Green = new(0.24f, 0.62f, 0.3f, 1f);
    public static readonly Color Blue = new(0.2f, 0.45f, 0.78f, 1f);
    public static readonly Color Muted = new(0.76f, 0.79f, 0.8f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.66f);

    // The level's HUD and panels.
    public static readonly Color PanelDark = new(0.07f, 0.09f, 0.11f, 0.94f);
    public static readonly Color PanelEdge = new(0.98f, 0.74f, 0.18f, 1f);
    public static readonly Color Strip = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Grey = new(0.3f, 0.33f, 0.38f, 1f);
    public static readonly Color LevelDim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color LevelGold = new(1f, 0.8f, 0.22f, 1f);
    public static readonly Color LevelMuted = new(0.78f, 0.8f, 0.84f, 1f);
    public static readonly Color LevelGreen = new(0.22f, 0.68f, 0.3f, 1f);
    public static readonly Color LevelRed = new(0.86f, 0.2f, 0.16f, 1f);
    public static readonly Color LevelBlue = new(0.18f, 0.46f, 0.8f, 1f);

    // Ad screens, notices and the consent card.
    public static readonly Color NoticePanel = new(0.11f, 0.12f, 0.15f, 0.97f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.16f);
    public static readonly Color NoticeMuted = new(0.72f, 0.75f, 0.8f);
    public static readonly Color ButtonDark = new(0.26f, 0.28f, 0.33f);

    // On-screen controls.
    public static readonly Color TouchButton = new(0.08f, 0.1f, 0.12f, 0.45f);
    public static readonly Color TouchIcon = new(1f, 1f, 1f, 0.92f);
    public static readonly Color TouchBadge = new(0f, 0f, 0f, 0.6f);
}
