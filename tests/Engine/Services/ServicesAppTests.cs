/*
 * Checks the services through which the game reaches its host: opening links, the clipboard,
 * quitting, the data folder and screen captures. OpenURL vets a link, turns it into a web address
 * and hands it to the App.UrlOpener delegate, which here records addresses instead of starting a
 * browser. Two tests install App.OpenWithSystem instead to cover the launch of an outside program.
 * Nearly all of this state is static, so the constructor and Dispose, which xUnit runs around each
 * test case, set it up and put it back.
 */
using System.Diagnostics;
using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

public class ServicesAppTests : IDisposable
{
    readonly List<string> _opened = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the previous values and
    /// not the recording opener installed below.
    /// </summary>
    readonly Func<string, bool> _oldOpener = App.UrlOpener;
    readonly string _oldProgram = App.OpenerProgram;

    public ServicesAppTests()
    {
        App.UrlOpener = url => { _opened.Add(url); return true; };
        // OpenedUrls is a static list that serves as its own lock; it is cleared so that
        // Assert.Single and Assert.Empty see this test's links alone.
        lock (App.OpenedUrls) App.OpenedUrls.Clear();
    }

    public void Dispose()
    {
        App.UrlOpener = _oldOpener;
        App.OpenerProgram = _oldProgram;
        // The clipboard hook goes back to null, not to a remembered value, which is the state the
        // clipboard test starts from.
        App.ClipboardSetter = null;
        App.ResetQuit();
    }

    [Theory]
    [InlineData("https://example.com/page?x=1&y=2", "https://example.com/page?x=1&y=2")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    [InlineData("market://details?id=com.zolta.commando", "https://play.google.com/store/apps/details?id=com.zolta.commando")]
    [InlineData("market://details?id=com.other_maker.App2", "https://play.google.com/store/apps/details?id=com.other_maker.App2")]
    public void Web_and_store_links_are_handed_to_the_opener_as_web_addresses(string link, string expected)
    {
        Assert.True(App.OpenURL(link));
        Assert.Equal(expected, Assert.Single(_opened));
        Assert.Equal(link, Assert.Single(App.OpenedUrls));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("https://example.com --new-window")]
    [InlineData("https://example.com\t--kiosk")]
    [InlineData("https://example.com/\n")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=com.x;touch$IFS/tmp/p")]
    [InlineData("market://details?id=a&referrer=b")]
    [InlineData("market://search?q=zolta")]
    [InlineData("market://details/../x?id=com.zolta")]
    public void Every_other_link_is_refused_with_a_log_line(string link)
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Line += Listen;
        try { Assert.False(App.OpenURL(link)); }
        finally { Log.Line -= Listen; }
        // A refused link must leave no trace in either list: it is neither handed to the opener
        // nor recorded as opened.
        Assert.Empty(_opened);
        Assert.Empty(App.OpenedUrls);
        Assert.Contains(warnings, w => w.StartsWith("Refused to open link"));
    }

    /// <summary>
    /// Escaping keeps the identifier a single query value: in "a b&amp;c=d" the space, ampersand
    /// and equals sign become %20, %26 and %3D. An empty id still yields a link, and it is OpenURL
    /// that refuses it.
    /// </summary>
    [Theory]
    [InlineData("com.zolta.commando", "market://details?id=com.zolta.commando")]
    [InlineData("a b&c=d", "market://details?id=a%20b%26c%3Dd")]
    [InlineData("", "market://details?id=")]
    public void Store_links_carry_the_package_identifier_escaped(string id, string expected)
    {
        Assert.Equal(expected, App.StoreLink(id));
    }

    [Fact]
    public void Our_own_store_link_opens_and_a_link_built_from_a_hostile_identifier_does_not()
    {
        Assert.True(App.OpenURL(App.StoreLink(App.PackageIdentifier)));
        // StoreLink escapes the ampersand and equals sign, and OpenURL still refuses the result,
        // so the list holds just the first link.
        Assert.False(App.OpenURL(App.StoreLink("x&id=evil")));
        Assert.Single(_opened);
    }

    /// <summary>
    /// Uses a small shell script as the opener program; it writes down how many arguments it
    /// received and then their text, so the test sees exactly what the started process was given.
    /// </summary>
    [Fact]
    public void The_system_opener_receives_the_address_as_one_argument_without_a_shell()
    {
        // The script and its file mode need a Unix system, so on Windows the test returns early
        // and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), "zolta-opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "opener.sh");
            string output = Path.Combine(dir, "args.txt");
            // The output is written under a temporary name and then renamed, so the polling loop
            // below cannot pick up a half-written file.
            File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{output}.part' && mv '{output}.part' '{output}'\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            App.OpenerProgram = script;
            App.UrlOpener = App.OpenWithSystem;

            // Contains characters that a shell would act on, such as $( ), a semicolon, backticks
            // and a pipe. They have to arrive as plain text within one argument.
            const string link = "https://example.com/a?b=1&c=$(touch%20pwned);d=`id`|e";
            Assert.True(App.OpenURL(link));
            // The opener runs as a separate process, so its output may appear after OpenURL has
            // returned; the wait ends after five seconds at most.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(output) && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);
            var lines = File.ReadAllLines(output);
            // The first line is the argument count, the second the address in the escaped form
            // that Uri produces.
            Assert.Equal(["1", new Uri(link).AbsoluteUri], lines);
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
            Assert.False(File.Exists("pwned"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Starting a program that does not exist must come back as false from OpenURL, with no
    /// exception reaching the game.
    /// </summary>
    [Fact]
    public void A_missing_opener_program_is_a_failure_not_a_crash()
    {
        App.OpenerProgram = "/nonexistent/zolta-opener";
        App.UrlOpener = App.OpenWithSystem;
        Assert.False(App.OpenURL("https://example.com/"));
    }

    [Fact]
    public void Clipboard_text_goes_to_the_host_hook_and_is_remembered_without_one()
    {
        // No hook is set at this point, so the text is just remembered in LastClipboardText.
        App.SetClipboardText("first");
        Assert.Equal("first", App.LastClipboardText);
        string seen = null;
        App.ClipboardSetter = t => seen = t;
        App.SetClipboardText("second");
        Assert.Equal("second", seen);
        // A hook that throws must not disturb the caller, and "third" has to be remembered all the
        // same.
        App.ClipboardSetter = _ => throw new InvalidOperationException("no display");
        App.SetClipboardText("third");
        Assert.Equal("third", App.LastClipboardText);
    }

    /// <summary>
    /// Quit does not end the process, it sets a flag for the host's loop to act on; that is why the
    /// test can go on after the call.
    /// </summary>
    [Fact]
    public void Quit_raises_the_flag_the_host_watches()
    {
        Assert.False(App.QuitRequested);
        App.Quit();
        Assert.True(App.QuitRequested);
        Assert.False(App.IsEditor);
        Assert.Equal("com.zolta.commando", App.PackageIdentifier);
        Assert.Equal("Zolta Commando", App.DisplayName);
    }

    /// <summary>
    /// Order of precedence: the environment variable, then AppPaths.Override, then XDG_DATA_HOME,
    /// then ~/.local/share. The first two are used as they are, while the last two get
    /// "zolta-commando" appended. An empty variable counts as unset, and a relative XDG_DATA_HOME
    /// is passed over. The ~ in the expected paths is replaced by the home folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/env-dir", "/tmp/option-dir", "/home/u/.xdg", "/tmp/env-dir")]
    [InlineData(null, "/tmp/option-dir", "/home/u/.xdg", "/tmp/option-dir")]
    [InlineData("", "/tmp/option-dir", null, "/tmp/option-dir")]
    [InlineData(null, null, "/home/u/.xdg", "/home/u/.xdg/zolta-commando")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/zolta-commando")]
    [InlineData(null, null, null, "~/.local/share/zolta-commando")]
    public void The_data_folder_comes_from_the_environment_then_the_host_option_then_the_platform(string env, string option, string xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so the old values are kept and
        // restored in the finally block.
        string oldEnv = Environment.GetEnvironmentVariable(AppPaths.EnvironmentVariable);
        string oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string oldOverride = AppPaths.Override;
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            AppPaths.Override = option;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), AppPaths.DataDir);
            Assert.Equal(Path.Combine(AppPaths.DataDir, "zolta.log"), AppPaths.LogFilePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            AppPaths.Override = oldOverride;
        }
    }

    /// <summary>
    /// Without a provider the capture is an opaque black texture of BlankSize. A provider that
    /// throws still yields a texture, and one that works has its own instance returned, which
    /// Assert.Same checks by reference.
    /// </summary>
    [Fact]
    public void A_headless_screen_capture_gives_a_small_blank_texture_and_a_failing_host_does_not_crash()
    {
        var old = ScreenCapture.Provider;
        try
        {
            ScreenCapture.Provider = null;
            var blank = ScreenCapture.CaptureScreenshotAsTexture();
            Assert.Equal(ScreenCapture.BlankSize, blank.Width);
            Assert.All(blank.Pixels, p => Assert.Equal(new Color32(0, 0, 0, 255), p));

            ScreenCapture.Provider = () => throw new InvalidOperationException("no window");
            Assert.NotNull(ScreenCapture.CaptureScreenshotAsTexture());

            var shot = new Texture2D(32, 18);
            ScreenCapture.Provider = () => shot;
            Assert.Same(shot, ScreenCapture.CaptureScreenshotAsTexture());
        }
        finally { ScreenCapture.Provider = old; }
    }
}
