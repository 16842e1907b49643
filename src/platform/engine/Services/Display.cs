namespace Zolta.Engine;

/// <summary>
/// What the game wants of the window (full screen, vsync, a frame-rate cap, a frames-per-second counter)
/// and whether the window has focus. The game sets the wishes; the host applies them each frame and reports
/// focus. Headless runs keep the values and apply nothing.
/// </summary>
public static class Display
{
    public static bool Fullscreen;
    public static bool VSync = true;
    /// <summary>Most frames per second; 0 for no cap.</summary>
    public static int FrameRateCap;
    public static bool ShowFps;

    /// <summary>False while another window has the keyboard.</summary>
    public static bool Focused { get; private set; } = true;

    /// <summary>Called when the player flips full screen from the window's own keys (F11, Alt+Enter), so the choice is kept.</summary>
    public static Action<bool> FullscreenToggled;

    /// <summary>For the host and tests.</summary>
    public static void SetFocused(bool focused) => Focused = focused;

    /// <summary>The window's keys flip full screen.</summary>
    public static void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        try { FullscreenToggled?.Invoke(Fullscreen); }
        catch (Exception e) { Log.Exception("full screen toggle", e); }
    }
}
