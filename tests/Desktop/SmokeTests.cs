/*
 * Runs the desktop program as a separate process and judges it by its exit code, its output and
 * the files it leaves behind. Each test gets its own temporary data folder, deleted afterwards,
 * and is skipped when DesktopProcess reports a reason why no window can open. One test inspects a
 * rendered screenshot, and the other expects a bad scene name to fail.
 */
using Zolta.Engine;

namespace Zolta.Tests.Desktop;

[Collection(TestCollections.DesktopProcesses)]
public class SmokeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "zolta-smoke-" + Guid.NewGuid().ToString("N"));

    public SmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException during cleanup is ignored, so a file that cannot be deleted does not fail
        // a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_window_renders_the_test_scene_into_a_screenshot_of_the_window_size_that_is_not_one_flat_colour()
    {
        Skip.If(DesktopProcess.WhyNoWindow != null, DesktopProcess.WhyNoWindow);
        string png = Path.Combine(_dir, "shot.png");

        // No size is passed, so the 1280 by 720 check below depends on the program's default
        // window size.
        var (code, output) = DesktopProcess.Run(TimeSpan.FromSeconds(120),
            "--scene", "RenderTest", "--screenshot", png, "--frames", "30", "--data-dir", _dir);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.True(File.Exists(png), $"no screenshot written:\n{output}");
        var tex = PngDecoder.Decode(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (tex.Width, tex.Height));

        // Sky at the top, ground at the bottom, and many colours in between.
        var distinct = new HashSet<int>();
        // 1280 is not a multiple of 97, so the samples shift to other columns from row to row
        // instead of reading the same ones.
        for (int i = 0; i < tex.Pixels.Length; i += 97)
        {
            var c = tex.Pixels[i];
            // Dropping the low three bits merges close shades (200 and 207 both become 25), so
            // slight noise does not count as many colours.
            distinct.Add((c.R >> 3) | ((c.G >> 3) << 5) | ((c.B >> 3) << 10));
        }
        Assert.True(distinct.Count > 50, $"only {distinct.Count} colours in the screenshot");
        var sky = tex.GetPixel(640, 20);
        var ground = tex.GetPixel(640, 700);
        Assert.True(sky.B > sky.R, $"the top of the picture should be sky blue, is {sky}");
        Assert.NotEqual(sky, ground);
        // The lit sand yard in front of the camera: broken geometry (a mesh drawn without its indices) leaves dark scraps here.
        var sand = tex.GetPixel(300, 480);
        Assert.True(sand.R > 180 && sand.R > sand.B + 25, $"the sand yard should be bright sand, is {sand}");
        Assert.True(File.Exists(Path.Combine(_dir, AppPaths.LogFileName)), "the log goes to the data folder");
    }

    [SkippableFact]
    public void An_unknown_scene_ends_the_program_with_an_error_instead_of_an_empty_window()
    {
        Skip.If(DesktopProcess.WhyNoWindow != null, DesktopProcess.WhyNoWindow);
        var (code, output) = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--scene", "NoSuchScene", "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains("NoSuchScene", output);
    }
}
