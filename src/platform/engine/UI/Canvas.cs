using System.Numerics;

namespace Zolta.Engine;

public enum CanvasRenderMode { ScreenSpace, WorldSpace }

/// <summary>
/// Root of a UI tree. Children are laid out in reference pixels (<see cref="ReferenceResolution"/>)
/// and scaled to the window by <see cref="ScaleFactor"/>. Higher <see cref="SortOrder"/> draws on top
/// and is hit first; equal orders keep the order the canvases were enabled in.
/// A canvas nested inside another only restarts the layout at full screen; it sorts with its parent.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280f, 720f);
    /// <summary>0 scales with the window width, 1 with its height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpace;

    [NoCopy] internal long _enableStamp;

    /// <summary>Window pixels per reference pixel, from the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            return ComputeScale(Screen.Width, Screen.Height, ReferenceResolution, MatchWidthOrHeight);
        }
    }

    public static float ComputeScale(float screenW, float screenH, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screenW <= 0f || screenH <= 0f) return 1f;
        match = Math.Clamp(match, 0f, 1f);
        float lw = MathF.Log2(screenW / reference.X), lh = MathF.Log2(screenH / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>The canvas's own rect in window pixels (the whole window for screen-space canvases).</summary>
    public Rect PixelRect => RenderMode == CanvasRenderMode.WorldSpace
        ? new Rect(0, 0, ReferenceResolution.X, ReferenceResolution.Y)
        : new Rect(0, 0, Screen.Width, Screen.Height);

    public override void OnEnable() => UISystem.For(SceneObject.Runtime).Register(this);
    public override void OnDisable() => UISystem.For(SceneObject.Runtime).Unregister(this);
}
