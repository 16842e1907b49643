/*
 * Pins down how HostOptions.Parse turns command-line arguments into settings. Each test passes an
 * argument array, often made by splitting one string on spaces, and reads back the returned object
 * and the out error. A valid line gives an object and a null error, while a refused line gives a
 * null object and a message. Tests that discard the error therefore break on the null object if
 * their line is refused.
 */
using Zolta.Desktop;
using Zolta.Engine;

namespace Zolta.Tests.Desktop;

public class HostOptionsTests
{
    [Fact]
    public void No_arguments_give_a_1280_by_720_window_with_vsync()
    {
        var o = HostOptions.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.Equal((1280, 720, false, true), (o.Width, o.Height, o.Fullscreen, o.VSync));
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        var o = HostOptions.Parse(new[] { "--fullscreen", "--width", "800", "--height", "600", "--data-dir", "/tmp/z", "--scene", "MainMenu", "--screenshot", "a.png", "--frames", "5", "--no-vsync" }, out var error);
        Assert.Null(error);
        Assert.Equal((true, 800, 600, "/tmp/z", "MainMenu", "a.png", 5, false),
            (o.Fullscreen, o.Width, o.Height, o.DataDir, o.Scene, o.ScreenshotPath, o.Frames, o.VSync));
    }

    [Fact]
    public void The_last_of_windowed_and_fullscreen_wins()
    {
        // Both orders are tried, so neither option can simply take priority: a later argument has
        // to overwrite what an earlier one set.
        Assert.False(HostOptions.Parse(new[] { "--fullscreen", "--windowed" }, out _).Fullscreen);
        Assert.True(HostOptions.Parse(new[] { "--windowed", "--fullscreen" }, out _).Fullscreen);
    }

    /// <summary>
    /// "--width --height 600" must not take "--height" as the width, yet in "--frames -1" the "-1"
    /// is taken as a value and then fails the number check. Only a fragment of each message is
    /// compared, so the words around it may change.
    /// </summary>
    [Theory]
    [InlineData("--bogus-width", "unknown option")]
    [InlineData("--width abc", "whole number")]
    [InlineData("--width 0", "whole number")]
    [InlineData("--height 99999", "whole number")]
    [InlineData("--width --height 600", "needs a value")]
    [InlineData("--scene", "needs a value")]
    [InlineData("--frames 10", "needs --screenshot")]
    [InlineData("--screenshot a.png --frames -1", "whole number")]
    [InlineData("--colour red", "unknown option")]
    [InlineData("--render-scale 40", "whole number from 50 to 100")]
    [InlineData("--render-scale 101", "whole number from 50 to 100")]
    [InlineData("--msaa 8x", "auto, on or off")]
    public void Mistakes_are_refused_with_a_reason(string line, string reason)
    {
        var o = HostOptions.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The word after --bench is optional: without a number the duration stays at 5 seconds, and
    /// "memory" sets the flag without changing that duration.
    /// </summary>
    [Theory]
    [InlineData("--bench", 5f, false)]
    [InlineData("--bench 2.5", 2.5f, false)]
    [InlineData("--bench memory", 5f, true)]
    [InlineData("--bench memory --windowed", 5f, true)]
    public void Bench_takes_an_optional_duration_or_memory(string line, float seconds, bool memory)
    {
        var o = HostOptions.Parse(line.Split(' '), out _);
        Assert.True(o.Bench);
        Assert.Equal(seconds, o.BenchSeconds);
        Assert.Equal(memory, o.BenchMemory);
    }

    /// <summary>
    /// A null here means the option was not given, which differs from an explicit choice: "--msaa
    /// auto" must yield Auto and not null.
    /// </summary>
    [Theory]
    [InlineData("--render-scale 70", 70, null)]
    [InlineData("--msaa on", null, AntialiasingMode.On)]
    [InlineData("--msaa off --render-scale 50", 50, AntialiasingMode.Off)]
    [InlineData("--msaa auto", null, AntialiasingMode.Auto)]
    public void Render_scale_and_anti_aliasing_can_be_fixed_for_a_run(string line, int? scale, AntialiasingMode? aa)
    {
        var o = HostOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal((scale, aa), (o.RenderScalePercent, o.Antialiasing));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(HostOptions.Parse(new[] { "--help" }, out _).Help);
        // This list is written by hand, so a new option is checked against the usage text only
        // once it is added here.
        foreach (var opt in new[] { "--windowed", "--fullscreen", "--width", "--height", "--data-dir", "--scene", "--screenshot", "--frames", "--help", "--bench", "--render-scale", "--msaa" })
            Assert.Contains(opt, HostOptions.Usage);
    }
}
