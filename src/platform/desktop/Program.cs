using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"ZoltaCommando: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.DataDir != null)
        {
            // The command line wins over the environment: the data folder reads the variable first.
            string dir = Path.GetFullPath(options.DataDir);
            AppPaths.Override = dir;
            Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, dir);
        }
        AppPaths.OpenLogFile();
        StartupClock.Mark("main");
        // The 3D scene's patterns are made on other threads while the window opens.
        SceneRenderer.StartPatterns();
        Log.Debug($"{DesktopHost.Title} starting, data folder {AppPaths.DataDir}");
        try
        {
            if (options.Bench) return RendererBench.Run(options);
            return RunGame(options);
        }
        finally
        {
            if (Prefs.IsOpen) Prefs.Close();
            Log.CloseFile();
        }
    }

    static int RunGame(HostOptions options)
    {
        GameEntry.Register();
        DemoScenes.Register();
        HostIoScenes.Register();
        string scene = options.Scene ?? GameEntry.FirstScene ?? DemoScenes.RenderTest;
        if (!SceneRegistry.Has(scene))
        {
            Console.Error.WriteLine($"ZoltaCommando: no scene named '{scene}'");
            return 2;
        }
        // Its address is fixed now; the service itself starts after the first frame (see RunWindow).
        var promo = EmbeddedCrossPromo.ForGame(options);
        try { return RunWindow(options, scene, promo); }
        finally { promo?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3)); }
    }

    static int RunWindow(HostOptions options, string scene, EmbeddedCrossPromo promo)
    {
        using var host = new DesktopHost(options);
        if (promo != null) host.FirstFrameShown += promo.Launch;
        StartupClock.Mark("registered");
        if (!host.Open()) return 3;
        // Every sound is synthesised off the main thread once the first screen shows, so the first shot of a
        // level does not stall a frame; a sound asked for sooner is made on the spot.
        host.FirstFrameShown += () => Task.Run(() =>
        {
            try { SoundBank.Preload(); }
            catch (Exception e) { Log.Warning($"Sound preload failed: {e.Message}"); }
            // Synthesis leaves its working buffers behind.
            host.RequestCompaction();
        });
        host.StartRuntime();
        HostIo.Install(host);
        // The saved options, unless the command line chose otherwise for this run.
        if (options.WindowModeGiven) GameSettings.FullscreenForRun = options.Fullscreen;
        if (options.VSyncGiven) GameSettings.VSyncForRun = options.VSync;
        if (options.Antialiasing is AntialiasingMode aa) GameSettings.AntialiasingForRun = aa;
        GameSettings.Apply();
        StartupClock.Mark("io");
        host.Runtime.LoadSceneNow(scene);
        StartupClock.Mark("scene");
        if (options.ScreenshotPath == null)
        {
            host.RunLoop();
            return 0;
        }
        // Even steps, so a screenshot after N frames shows the same moment on every machine.
        host.FixedFrameTime = 1f / 60f;
        bool saved = false;
        host.RunLoop(options.Frames, h => { if (h.FramesDrawn == options.Frames) saved = h.SaveScreenshot(options.ScreenshotPath); });
        if (saved) Console.WriteLine($"Screenshot saved: {Path.GetFullPath(options.ScreenshotPath)}");
        return saved ? 0 : 1;
    }
}
