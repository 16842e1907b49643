namespace Zolta.Engine;

/// <summary>The window's size in pixels (headless default 1280×720). The host keeps it current.</summary>
public static class Screen
{
    public static int Width => Input.System.ScreenWidth;
    public static int Height => Input.System.ScreenHeight;
    public static float Dpi => Input.System.Dpi;

    /// <summary>For the host and tests: same as <see cref="InputSystem.SetScreenSize"/>.</summary>
    public static void SetSize(int width, int height, float dpi = 0f) => Input.System.SetScreenSize(width, height, dpi);
}
