/*
 * Checks quick clicks at two levels. One test looks in the native window library for the symbol
 * the click hook needs. The other starts a private Xvfb server and the game on it, waits for
 * markers in the game's output, sends three clicks and counts what the game reports. The helpers
 * find tools and a free display number, run xdotool and poll with a time limit.
 */
using System.Diagnostics;
using Zolta.Desktop;

namespace Zolta.Tests.Desktop;

/// <summary>
/// A press and release that arrive in one event poll (a touchpad tap) must reach the game. Driven through a
/// real X server: xdotool sends the button down and up with no delay between them.
/// </summary>
[Collection(TestCollections.DesktopProcesses)]
public class ZeroDelayClickTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "zolta-click-" + Guid.NewGuid().ToString("N"));

    public ZeroDelayClickTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void The_shipped_window_library_names_the_mouse_button_setter_the_click_hook_needs()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the hook reads ELF symbol tables");
        var lib = Directory.GetFiles(Path.GetDirectoryName(DesktopProcess.ExecutablePath)!, "libraylib.so", SearchOption.AllDirectories).FirstOrDefault();
        Skip.If(lib == null, "no libraylib.so beside the build");
        var symbols = ElfSymbols.Read(lib, "glfwSetMouseButtonCallback", "InitWindow");
        Assert.True(symbols.ContainsKey("glfwSetMouseButtonCallback"), "the setter is gone from the symbol table; the click hook would not install");
        Assert.True(symbols.ContainsKey("InitWindow"));
    }

    [SkippableFact]
    public void Clicks_whose_press_and_release_are_sent_with_no_delay_each_reach_a_button()
    {
        string xvfb = Which("Xvfb"), xdotool = Which("xdotool");
        Skip.If(xvfb == null || xdotool == null, "needs Xvfb and xdotool (apt-get install -y xvfb xdotool)");
        int display = FreeDisplay();
        // The server gets its own display number, so the test's pointer and clicks do not touch
        // the desktop of whoever runs it.
        using var server = Process.Start(new ProcessStartInfo(xvfb, $":{display} -screen 0 1280x720x24 -nolisten tcp")
            { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        Process game = null;
        try
        {
            // Xvfb creates this socket file when it starts; launching the game earlier could fail
            // for lack of a display.
            Assert.True(WaitFor(() => File.Exists($"/tmp/.X11-unix/X{display}"), 10), "Xvfb did not start");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { DesktopProcess.ExecutablePath, "--scene", "ClickTest", "--windowed", "--width", "640", "--height", "360", "--data-dir", _dir })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = $":{display}";
            // Drops any inherited value, so the child's data folder comes from --data-dir alone.
            psi.Environment.Remove("ZOLTA_DATA_DIR");
            game = Process.Start(psi)!;
            var output = new System.Text.StringBuilder();
            // These handlers run on other threads while the test reads the text, so each append
            // takes the same lock as Text(). A null Data marks the end of the stream.
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            // Both streams must be drained while the game runs; a full pipe would block the game
            // as it writes.
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            string window = null;
            // xdotool prints one window id per line and the first is used. With no match, the
            // trimmed output splits into one empty string, so its length is 0 and polling goes on.
            Assert.True(WaitFor(() => (window = Xdo(xdotool, display, "search --name \"Zolta Commando\"").Trim().Split('\n')[0]).Length > 0, 60),
                "the game window did not appear");
            // The scene runs a few frames after the window opens; a loaded machine can take a while.
            string Text() { lock (output) return output.ToString(); }
            Assert.True(WaitFor(() => Text().Contains("ClickTest ready"), 60), "the click scene did not start:\n" + Text());
            Thread.Sleep(300);
            // 320, 180 is the centre of the 640 by 360 window. The pauses on either side let the
            // scene settle and the pointer move arrive before the first press.
            Xdo(xdotool, display, $"mousemove --window {window} 320 180");
            Thread.Sleep(300);
            for (int i = 0; i < 3; i++)
            {
                // Press and release go in one xdotool command, because two commands would put a
                // process start between them and lose the zero delay.
                Xdo(xdotool, display, "mousedown 1 mouseup 1");
                // The gap keeps the clicks apart, so each press and release pair is a case of its
                // own.
                Thread.Sleep(400);
            }
            Assert.True(WaitFor(() => Text().Contains("Click 3"), 20), "three zero-delay clicks should give three clicks:\n" + Text());
            Assert.DoesNotContain("Click 4", Text());
        }
        finally
        {
            // Runs after a failed assertion too, so neither process outlives the test. game is
            // still null if the server never came up.
            try { game?.Kill(true); } catch (InvalidOperationException) { }
            try { server.Kill(true); } catch (InvalidOperationException) { }
            game?.Dispose();
        }
    }

    static string Xdo(string xdotool, int display, string args)
    {
        // Going through the shell lets args contain quotes, as the window title search needs.
        var psi = new ProcessStartInfo("/bin/sh", new[] { "-c", $"{xdotool} {args}" }) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = $":{display}";
        using var p = Process.Start(psi)!;
        // Output is read to its end before waiting; in the other order, a child blocked on a full
        // pipe would never exit.
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return o;
    }

    static bool WaitFor(Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (done()) return true;
            Thread.Sleep(200);
        }
        // One last check catches a condition that came true during the final sleep, and means done
        // runs at least once even with zero seconds.
        return done();
    }

    static int FreeDisplay()
    {
        var r = new Random();
        for (int n = 0; n < 100; n++)
        {
            // Draws from 200 to 799 and takes a number only if neither its lock file nor its
            // socket exists. After 100 taken draws it falls back to 999.
            int d = 200 + r.Next(600);
            if (!File.Exists($"/tmp/.X{d}-lock") && !File.Exists($"/tmp/.X11-unix/X{d}")) return d;
        }
        return 999;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null if there is none, which makes the caller skip
    /// its test.
    /// </summary>
    static string Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
