using System.Diagnostics;
using Raylib_cs;
using Zolta.Engine;
using RlColor = Raylib_cs.Color;

namespace Zolta.Desktop;

/// <summary>
/// The game in a native window. One frame: devices → <see cref="IInputPump"/>, engine tick (physics steps,
/// updates, late updates), 3D scene, world bars and screen UI (<see cref="IUiRenderer"/>), overlays,
/// audio (<see cref="IAudioOutput"/>), engine end of frame (screen captures, destroys, scene loads), present.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Zolta Commando";

    static readonly RuntimeLocal<DesktopHost> _current = new();

    /// <summary>The host drawing the current runtime.</summary>
    public static DesktopHost Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

    public HostOptions Options { get; }
    public Runtime Runtime { get; private set; }
    public SceneRenderer Renderer { get; private set; }

    // Hooks for the parts of the host that live elsewhere; each may stay empty.
    public IInputPump InputPump;
    public IUiRenderer UiRenderer;
    public IAudioOutput AudioOutput;
    public readonly List<IOverlayRenderer> Overlays = new();

    /// <summary>Runs once, after the first frame is on screen: work the first screen does not need starts here.</summary>
    public event Action FirstFrameShown;

    public bool WindowOpen { get; private set; }
    public bool Focused { get; private set; } = true;
    public int Width { get; private set; }
    public int Height { get; private set; }
    public long FramesDrawn { get; private set; }
    /// <summary>Frame length used instead of the measured one (screenshots and benches step evenly).</summary>
    public float? FixedFrameTime;

    Func<Zolta.Engine.Texture2D> _captureProvider;
    bool _fullscreenShown, _vsyncShown;
    int _capShown;
    readonly SceneTarget _sceneTarget = new();
    /// <summary>The automatic render scale (its current step is the scale the scene is drawn at while it is on).</summary>
    public readonly RenderScaleController ScaleController = new();
    /// <summary>The GL driver's name, and whether it draws on the CPU.</summary>
    public string GlRenderer { get; private set; } = "";
    public bool SoftwareGl { get; private set; }
    /// <summary>Render scale and multisampling used for the last frame's 3D scene.</summary>
    public float SceneScale { get; private set; } = 1f;
    public bool SceneMultisampled => _sceneTarget.Multisampled;
    /// <summary>Bytes held by the off-screen scene buffers now.</summary>
    public long SceneBufferBytes => _sceneTarget.BufferBytes;
    /// <summary>Sample the frame's work every this many frames for the automatic scale (a GL finish each time).</summary>
    public const int WorkSampleInterval = 4;

    public DesktopHost(HostOptions options)
    {
        Options = options ?? new HostOptions();
    }

    /// <summary>Opens the window and the renderer; false when there is no display to open a window on.</summary>
    public bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: anti-aliasing, when on, is an off-screen target of our own, so it can change while running.
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Title);
        StartupClock.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window (no display?)");
            return false;
        }
        WindowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause)
        Raylib.SetWindowMinSize(320, 180);
        MouseClickHook.Install();
        if (!Options.VSync) Raylib.SetTargetFPS(0);
        if (Options.Fullscreen) ToggleFullscreen();
        _fullscreenShown = Options.Fullscreen;
        _vsyncShown = Options.VSync;
        Display.Fullscreen = Options.Fullscreen;
        Display.VSync = Options.VSync;
        GlRenderer = GlNative.RendererString();
        SoftwareGl = GlNative.IsSoftwareRenderer(GlRenderer);
        GraphicsSettings.ReportRenderer(SoftwareGl);
        Log.Debug($"GL renderer: {GlRenderer}{(SoftwareGl ? " (software)" : "")}");
        Renderer = new SceneRenderer();
        Renderer.Load();
        StartupClock.Mark("renderer");
        ScreenCapture.Provider = _captureProvider = CaptureFrame;
        return true;
    }

    /// <summary>Makes the runtime the host ticks (a fresh one when none is given).</summary>
    public Runtime StartRuntime(Runtime runtime = null)
    {
        Runtime = runtime ?? new Runtime();
        Runtime.MakeCurrent();
        Current = this;
        Runtime.SceneLoaded += _ => _compactAfterFrame = FramesDrawn + 2;
        // Created up front so scene builders and the renderer share them from the first frame.
        Runtime.GetSystem<RenderWorld>();
        Runtime.GetSystem<EffectsSystem>();
        // Says once, over any scene, when progress cannot reach the disk.
        Runtime.GetSystem<SaveNotice>();
        if (WindowOpen) UpdateSize();
        return Runtime;
    }

    void UpdateSize()
    {
        Width = Math.Max(1, Raylib.GetScreenWidth());
        Height = Math.Max(1, Raylib.GetScreenHeight());
        Screen.SetSize(Width, Height);
    }

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> frames are drawn.</summary>
    public void RunLoop(long maxFrames = long.MaxValue, Action<DesktopHost> afterDraw = null)
    {
        while (WindowOpen && FramesDrawn < maxFrames)
        {
            if (Raylib.WindowShouldClose() || App.QuitRequested) break;
            Frame(afterDraw);
        }
    }

    /// <summary>One whole frame.</summary>
    public void Frame(Action<DesktopHost> afterDraw = null)
    {
        ApplyDisplay();
        UpdateSize();
        bool focused = Raylib.IsWindowFocused();
        if (focused != Focused)
        {
            Focused = focused;
            Display.SetFocused(focused);
            Safe("audio mute", () => AudioOutput?.SetMuted(!focused));
            if (!focused) Safe("input focus", () => InputPump?.FocusLost(this));
        }
        if (InputPump != null) SafePump();
        // After the pump: it has seen the keys tapped since the last frame. The window follows next frame.
        HandleWindowKeys();

        long frameStart = Stopwatch.GetTimestamp();
        float dt = FixedFrameTime ?? Raylib.GetFrameTime();
        if (TickEnabled) Runtime.Tick(dt);
        if (FramesDrawn == 0) StartupClock.Mark("tick");

        Raylib.BeginDrawing();
        DrawScene();
        if (FramesDrawn == 0) StartupClock.Mark("3d");
        if (UiRenderer != null)
        {
            var cam = Camera.Main;
            if (cam != null) SafeUi(cam);
            try { UiRenderer.DrawScreen(this); } catch (Exception e) { Log.Exception("drawing the UI", e); }
        }
        for (int i = 0; i < Overlays.Count; i++)
        {
            try { Overlays[i].Draw(this); } catch (Exception e) { Log.Exception($"overlay {Overlays[i].GetType().Name}", e); }
        }
        if (Display.ShowFps) DrawFps();
        if (FramesDrawn == 0) StartupClock.Mark("ui");
        if (AudioOutput != null)
        {
            try { AudioOutput.Update(this); } catch (Exception e) { Log.Exception("audio output", e); }
        }
        Rlgl.DrawRenderBatchActive();
        if (FramesDrawn == 0) StartupClock.Mark("audio");
        SampleWork(frameStart, Raylib.GetFrameTime());
        FramesDrawn++;
        afterDraw?.Invoke(this);
        // End-of-frame work runs before the frame is shown, so captures read what was just drawn.
        Runtime.EndFrame();
        Raylib.EndDrawing();
        if (FramesDrawn == _compactAfterFrame || Interlocked.Exchange(ref _compactRequested, 0) == 1) CompactMemory();
        if (FramesDrawn == 1)
        {
            StartupClock.FirstFrameShown();
            var first = FirstFrameShown;
            FirstFrameShown = null;
            Safe("after the first frame", () => first?.Invoke());
        }
    }

    /// <summary>Bench probe: off, the engine does not tick (the frame only draws).</summary>
    internal bool TickEnabled = true;
    /// <summary>Bench probe: off, the frame draws no 3D scene (what the rest of the frame costs).</summary>
    internal bool DrawSceneEnabled = true;

    long _compactAfterFrame = -1;
    int _compactRequested;

    /// <summary>Asks for the heaps to be compacted at the end of the next frame (any thread: background loading that left garbage).</summary>
    public void RequestCompaction() => Interlocked.Exchange(ref _compactRequested, 1);

    // Building a level leaves tens of megabytes of garbage behind; a scene's second frame is still part of its
    // loading, so the heaps are compacted and handed back to the system there rather than kept as headroom.
    static void CompactMemory()
    {
        long t = Stopwatch.GetTimestamp();
        NativeMemory.Compact();
        Log.Debug($"heaps compacted after the scene load in {Stopwatch.GetElapsedTime(t).TotalMilliseconds:0} ms");
    }

    void DrawScene()
    {
        if (!DrawSceneEnabled) { Raylib.ClearBackground(RlColor.Black); return; }
        var world = Runtime.FindSystem<RenderWorld>();
        var effects = Runtime.FindSystem<EffectsSystem>();
        try
        {
            if (!Renderer.HasCameras(world))
            {
                // Nothing 3D to draw (a menu card): no off-screen target either.
                Renderer.Draw(world, effects, Width, Height);
                return;
            }
            float scale = ChooseScale();
            _sceneTarget.Begin(Width, Height, scale, GraphicsSettings.WantsMultisample(SoftwareGl));
            try { Renderer.Draw(world, effects, _sceneTarget.Width, _sceneTarget.Height, (float)_sceneTarget.Width / Width); }
            finally { _sceneTarget.End(Width, Height); }
            SceneScale = scale;
            GraphicsSettings.Report(scale, _sceneTarget.Multisampled);
        }
        catch (Exception e) { Log.Exception("drawing the scene", e); }
    }

    float ChooseScale()
    {
        if (Options.RenderScalePercent is int fixedPercent) return fixedPercent / 100f;
        if (!GraphicsSettings.AutoRenderScale) return GraphicsSettings.RenderScalePercent / 100f;
        return ScaleController.Scale;
    }

    // Every few frames the work is timed to a GL finish: with vsync the frame's length alone shows no spare time.
    void SampleWork(long frameStart, float dt)
    {
        if (!GraphicsSettings.AutoRenderScale || Options.RenderScalePercent != null || FixedFrameTime != null) return;
        double? work = null;
        if (FramesDrawn % WorkSampleInterval == 0 && GlNative.Finish())
            work = Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        ScaleController.Update(work, 1.0 / GraphicsSettings.TargetFrameRate, GraphicsSettings.MaxScalePercent / 100f, dt);
    }

    void SafePump()
    {
        try { InputPump.Pump(this); } catch (Exception e) { Log.Exception("input pump", e); }
    }

    void SafeUi(Camera cam)
    {
        try { UiRenderer.DrawWorldBars(this, cam); } catch (Exception e) { Log.Exception("drawing world bars", e); }
    }

    static void Safe(string what, Action a)
    {
        try { a(); } catch (Exception e) { Log.Exception(what, e); }
    }

    void HandleWindowKeys()
    {
        bool pressed;
        if (InputPump is DesktopInputPump pump) pressed = pump.FullscreenKeyPressed;
        else
        {
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            pressed = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
        }
        if (pressed) Display.ToggleFullscreen();
    }

    /// <summary>Brings the window to what the game asks of it (full screen, vsync, frame-rate cap).</summary>
    void ApplyDisplay()
    {
        if (Display.Fullscreen != _fullscreenShown)
        {
            _fullscreenShown = Display.Fullscreen;
            ToggleFullscreen();
        }
        if (Display.VSync != _vsyncShown)
        {
            _vsyncShown = Display.VSync;
            if (_vsyncShown) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int cap = Math.Max(0, Display.FrameRateCap);
        if (cap != _capShown)
        {
            _capShown = cap;
            Raylib.SetTargetFPS(cap);
        }
    }

    string _fpsString = "";
    int _fpsShownValue = -1;

    void DrawFps()
    {
        int fps = Raylib.GetFPS();
        if (fps != _fpsShownValue)
        {
            _fpsShownValue = fps;
            _fpsString = fps + " FPS";
        }
        int size = Math.Max(14, Height / 40);
        Raylib.DrawRectangle(6, Height - size - 12, size * 5, size + 8, new RlColor(0, 0, 0, 150));
        Raylib.DrawText(_fpsString, 12, Height - size - 8, size, RlColor.Green);
    }

    /// <summary>The frame drawn so far as a texture (row 0 at the top); call after drawing, before presenting.</summary>
    public unsafe Zolta.Engine.Texture2D CaptureFrame()
    {
        if (!WindowOpen) return null;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // A fresh texture per capture: callers keep what they were given.
            var tex = new Zolta.Engine.Texture2D(img.Width, img.Height, "screenshot");
            new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height).CopyTo(tex.Pixels);
            tex.Apply();
            return tex;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Saves the frame drawn so far as a PNG; false (and a log line) when it could not.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) Log.Error($"Could not write the screenshot '{full}'");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"Could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_captureProvider != null && ReferenceEquals(ScreenCapture.Provider, _captureProvider)) ScreenCapture.Provider = null;
        try { AudioOutput?.Dispose(); } catch (Exception e) { Log.Exception("closing audio", e); }
        Runtime?.Dispose();
        Renderer?.Dispose();
        if (WindowOpen) _sceneTarget.Dispose();
        if (WindowOpen) Raylib.CloseWindow();
        WindowOpen = false;
        if (Current == this) Current = null;
    }
}
