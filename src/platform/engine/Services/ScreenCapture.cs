namespace Zolta.Engine;

/// <summary>Reads the screen into a texture through the host. Without a host it gives a small blank texture.</summary>
public static class ScreenCapture
{
    /// <summary>Installed by the host; called at the end of a frame (after drawing).</summary>
    public static Func<Texture2D> Provider;

    public const int BlankSize = 4;

    public static Texture2D CaptureScreenshotAsTexture()
    {
        Texture2D shot = null;
        try { shot = Provider?.Invoke(); }
        catch (Exception e) { Log.Warning($"Screen capture failed: {e.Message}"); }
        if (shot != null) return shot;
        var blank = new Texture2D(BlankSize, BlankSize, "screenshot");
        blank.Fill(new Color32(0, 0, 0, 255));
        blank.Apply();
        return blank;
    }
}
