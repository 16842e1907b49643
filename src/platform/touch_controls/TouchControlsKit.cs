namespace Zolta.TouchControls;

/// <summary>
/// Switches shared by every on-screen control.
/// <see cref="UiMode"/> on (the default): a finger belongs to the UI element it went down on, so a finger
/// on a button never turns the view. Off: the look pad also follows fingers that went down inside its
/// area over other controls (fire and aim with one thumb).
/// </summary>
public static class TouchControlsKit
{
    public static bool UiMode { get; set; } = true;

    public static void SetUiMode(bool value) => UiMode = value;

    /// <summary>Pointer id the keyboard uses when it presses an on-screen button.</summary>
    internal const int KeyPointerId = -1000;
}
