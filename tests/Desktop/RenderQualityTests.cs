/*
 * Covers display quality from saved preference to render target size. The controller tests close a
 * feedback loop: the simulated frame cost depends on the current scale, and Update then picks the
 * next scale from that cost. The settings tests write through Prefs or GameSettings, call
 * ApplyDisplay and read GraphicsSettings. Those classes hold static state, so the constructor and
 * Dispose reset it around each test case.
 */
using Zolta.Desktop;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Desktop;

public class RenderQualityTests : IDisposable
{
    public RenderQualityTests()
    {
        Prefs.OpenInMemory();
        GraphicsSettings.Reset();
    }

    /// <summary>
    /// Display's values are static and would otherwise carry over into later tests in the same
    /// process. Prefs is closed last, after the settings have been put back.
    /// </summary>
    public void Dispose()
    {
        GraphicsSettings.Reset();
        Display.FrameRateCap = 0;
        Display.Fullscreen = false;
        Display.VSync = true;
        Display.ShowFps = false;
        Display.FullscreenToggled = null;
        Prefs.Close();
    }

    const double Target = 1.0 / 60;

    /// <summary>Feeds frames whose sampled work takes <paramref name="work"/>(scale) seconds for a while; returns the scale reached.</summary>
    static float Run(RenderScaleController c, Func<float, double> work, double seconds, float ceiling = 1f)
    {
        // The cost is worked out from c.Scale before each call, so a scale chosen in one step sets
        // the cost of the next. Time is only simulated, so ten seconds means about 600 quick
        // calls.
        for (double t = 0; t < seconds; t += 1.0 / 60)
            c.Update(work(c.Scale), Target, ceiling, 1.0 / 60);
        return c.Scale;
    }

    [Fact]
    public void The_automatic_scale_falls_while_frames_run_over_and_settles_where_they_fit()
    {
        var c = new RenderScaleController();
        // 6 ms that do not scale plus 24 ms of pixels at full scale: fits at about 64 %.
        Func<float, double> work = s => 0.006 + 0.024 * s * s;
        float settled = Run(c, work, 10);
        // The limit is about 17.0 ms. A scale of 0.7 would cost 0.006 + 0.024 * 0.49 = 17.8 ms and
        // fail here, while the range below catches a fall that goes too far, such as 0.5 at 12 ms.
        Assert.InRange(work(settled), 0, Target * 1.02);
        Assert.InRange(settled, 0.55f, 0.7f);
        // It stays put rather than swinging between two steps.
        var seen = new HashSet<float>();
        for (int i = 0; i < 600; i++) { c.Update(work(c.Scale), Target, 1f, 1.0 / 60); seen.Add(c.Scale); }
        Assert.True(seen.Count <= 2, $"scales seen: {string.Join(", ", seen)}");
    }

    [Fact]
    public void The_automatic_scale_climbs_back_to_full_when_frames_get_cheap_and_never_leaves_its_range()
    {
        var c = new RenderScaleController();
        // Pixel-bound and too slow even at the bottom of the range.
        Assert.Equal(RenderScaleController.MinScale, Run(c, s => 0.2 * s * s, 10), 3);
        // The same controller goes on from the bottom of its range, so this run has to climb the
        // whole way back.
        Assert.Equal(1f, Run(c, _ => 0.004, 30), 3);
        // Under a lower ceiling, and with unsampled frames in between, it keeps within it.
        for (int i = 0; i < 600; i++) c.Update(i % 4 == 0 ? 0.004 : null, Target, 0.8f, 1.0 / 60);
        Assert.Equal(0.8f, c.Scale, 3);
    }

    [Fact]
    public void A_fall_that_makes_frames_no_cheaper_is_undone_and_the_scene_stays_sharp()
    {
        var c = new RenderScaleController();
        // 25 ms whatever the scale: the frame is not bound by its pixels.
        var seen = new List<float>();
        for (int i = 0; i < 60 * 30; i++) { c.Update(0.025, Target, 1f, 1.0 / 60); seen.Add(c.Scale); }
        Assert.Equal(1f, c.Scale, 3);
        // Between tries it is back at full scale most of the time, not parked at the bottom.
        Assert.True(seen.Count(s => s > 0.99f) > seen.Count * 0.8, $"full scale only {seen.Count(s => s > 0.99f)} of {seen.Count} frames");
        Assert.True(seen.Min() >= RenderScaleController.MinScale);
    }

    /// <summary>
    /// Out-of-range saved values fall back to the default and are not clamped: a saved scale of 10
    /// reads as 100, not 50. A cap of 0 gives a target rate of 60.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 0, 100, true, AntialiasingMode.Auto, 60)]
    [InlineData(70, 0, 2, 30, 70, false, AntialiasingMode.On, 30)]
    [InlineData(10, 1, 1, 144, 100, true, AntialiasingMode.Off, 144)]
    [InlineData(500, 5, 9, 0, 100, true, AntialiasingMode.Auto, 60)]
    [InlineData(-3, null, -1, 0, 100, true, AntialiasingMode.Auto, 60)]
    public void Saved_display_quality_reaches_the_host_and_damaged_values_read_as_defaults(
        int? scale, int? auto, int? aa, int cap, int wantScale, bool wantAuto, AntialiasingMode wantAa, int wantTarget)
    {
        // A null in the row leaves the key unwritten, so that row tests the default for an absent
        // preference.
        if (scale is int s) Prefs.SetInt(PrefKeys.OptRenderScale, s);
        if (auto is int a) Prefs.SetInt(PrefKeys.OptRenderScaleAuto, a);
        if (aa is int m) Prefs.SetInt(PrefKeys.OptAntialiasing, m);
        Prefs.SetInt(PrefKeys.OptFrameRateCap, cap);
        GameSettings.ApplyDisplay();
        Assert.Equal((wantScale, wantAuto, wantAa, wantTarget),
            (GraphicsSettings.RenderScalePercent, GraphicsSettings.AutoRenderScale, GraphicsSettings.Antialiasing, GraphicsSettings.TargetFrameRate));
    }

    [Fact]
    public void Display_quality_written_by_a_settings_screen_is_clamped_and_kept()
    {
        // Unlike a damaged saved value, a value set through the property moves to the nearest
        // limit, so 20 becomes 50. An undefined enum value such as 7 becomes Auto.
        GameSettings.RenderScale = 20;
        GameSettings.AutoRenderScale = false;
        GameSettings.Antialiasing = (AntialiasingMode)7;
        Assert.Equal((50, false, AntialiasingMode.Auto), (GameSettings.RenderScale, GameSettings.AutoRenderScale, GameSettings.Antialiasing));
        GameSettings.RenderScale = 85;
        GameSettings.Antialiasing = AntialiasingMode.On;
        GameSettings.ApplyDisplay();
        Assert.Equal((85, false, AntialiasingMode.On), (GraphicsSettings.RenderScalePercent, GraphicsSettings.AutoRenderScale, GraphicsSettings.Antialiasing));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Anti_aliasing_on_auto_is_off_only_where_the_driver_draws_on_the_cpu(string renderer, bool software)
    {
        Assert.Equal(software, GlNative.IsSoftwareRenderer(renderer));
        // Relies on the constructor's Reset having left the mode on Auto, where the answer follows
        // the renderer name. On and Off, set below, override the driver in both directions.
        Assert.Equal(!software, GraphicsSettings.WantsMultisample(GlNative.IsSoftwareRenderer(renderer)));
        GraphicsSettings.Antialiasing = AntialiasingMode.On;
        Assert.True(GraphicsSettings.WantsMultisample(software));
        GraphicsSettings.Antialiasing = AntialiasingMode.Off;
        Assert.False(GraphicsSettings.WantsMultisample(software));
    }

    /// <summary>
    /// Sizes are rounded, not cut off: 1281 * 0.7 = 896.7 gives 897 and 721 * 0.7 = 504.7 gives
    /// 505. With 3 * 0.01 = 0.03 the result would be zero, so each side is held at 1 or more.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1281, 721, 0.7f, 897, 505)]
    [InlineData(3, 3, 0.01f, 1, 1)]
    public void The_scaled_scene_target_keeps_the_window_shape(int w, int h, float scale, int tw, int th)
    {
        Assert.Equal((tw, th), SceneTarget.ScaledSize(w, h, scale));
    }
}
