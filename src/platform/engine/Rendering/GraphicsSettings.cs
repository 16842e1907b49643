namespace Zolta.Engine;

/// <summary>How the host anti-aliases the 3D scene.</summary>
public enum AntialiasingMode
{
    /// <summary>4× multisampling on a graphics card; off when the GL driver draws on the CPU, where it costs more than it gives.</summary>
    Auto = 0,
    Off = 1,
    /// <summary>4× multisampling wherever the driver offers it.</summary>
    On = 2,
}

/// <summary>
/// Display quality the player chooses and the host applies every frame: the share of the window's
/// resolution the 3D scene is drawn at (the UI is always drawn at full resolution), whether that share
/// follows the frame time, and anti-aliasing. The host reports back what it is actually doing, so a
/// settings screen can show it. Process-wide, like the preference store these are saved in.
/// </summary>
public static class GraphicsSettings
{
    public const int MinScalePercent = 50, MaxScalePercent = 100;
    public const int DefaultTargetFrameRate = 60;

    static int _scalePercent = MaxScalePercent;
    static int _targetFrameRate = DefaultTargetFrameRate;

    /// <summary>Fixed render scale in percent of the window (50–100), used while <see cref="AutoRenderScale"/> is off.</summary>
    public static int RenderScalePercent
    {
        get => _scalePercent;
        set => _scalePercent = Math.Clamp(value, MinScalePercent, MaxScalePercent);
    }

    /// <summary>On: the host lowers the render scale when frames take longer than the target and raises it again when there is room.</summary>
    public static bool AutoRenderScale = true;

    public static AntialiasingMode Antialiasing = AntialiasingMode.Auto;

    /// <summary>Frames a second the automatic render scale aims for (the frame-rate cap when one is set); 20–240.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = Math.Clamp(value, 20, 240);
    }

    // ---- what the host reports ----

    /// <summary>The scale the last frame's 3D scene was drawn at (0–1).</summary>
    public static float CurrentRenderScale { get; private set; } = 1f;
    /// <summary>Whether the last frame's 3D scene was multisampled.</summary>
    public static bool MultisampleActive { get; private set; }
    /// <summary>Whether the GL driver draws on the CPU (set by the host once its window is open).</summary>
    public static bool SoftwareRenderer { get; private set; }

    public static void Report(float renderScale, bool multisample)
    {
        CurrentRenderScale = renderScale;
        MultisampleActive = multisample;
    }

    public static void ReportRenderer(bool software) => SoftwareRenderer = software;

    /// <summary>Whether multisampling is wanted under the current mode on this driver.</summary>
    public static bool WantsMultisample(bool softwareRenderer) => Antialiasing switch
    {
        AntialiasingMode.On => true,
        AntialiasingMode.Off => false,
        _ => !softwareRenderer,
    };

    /// <summary>Back to the defaults (tests, and a store with nothing saved).</summary>
    public static void Reset()
    {
        _scalePercent = MaxScalePercent;
        AutoRenderScale = true;
        Antialiasing = AntialiasingMode.Auto;
        _targetFrameRate = DefaultTargetFrameRate;
    }
}
