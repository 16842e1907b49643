/*
 * Tests the log file: what is written to it, how it is rotated when it grows too large, and what
 * happens when it cannot be written. The first class works through AppPaths in a temporary data
 * folder, the second opens a path directly and captures stderr to see the fallback. Log, AppPaths
 * and Console.Error are shared by the whole process, so both classes save the settings in fields,
 * change them in the constructor and restore them in Dispose.
 */
using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

public class ServicesLogFileTests : IDisposable
{
    /// <summary>
    /// Nothing here creates this folder, so opening the log file has to do it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "zolta-log-" + Guid.NewGuid().ToString("N"));
    readonly string _oldOverride = AppPaths.Override;
    readonly string _oldEnv = Environment.GetEnvironmentVariable(AppPaths.EnvironmentVariable);
    readonly long _oldMax = Log.MaxFileBytes;
    readonly bool _oldEcho = Log.EchoToStderr;

    public ServicesLogFileTests()
    {
        // The environment variable takes precedence over Override, so it must be cleared for the
        // temporary folder to be used.
        Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, null);
        AppPaths.Override = _dir;
        Log.EchoToStderr = false;
    }

    public void Dispose()
    {
        // The file is closed first because an open handle can prevent the folder from being
        // deleted. A folder that was never created raises a kind of IOException, which is ignored.
        Log.CloseFile();
        Log.MaxFileBytes = _oldMax;
        Log.EchoToStderr = _oldEcho;
        AppPaths.Override = _oldOverride;
        Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, _oldEnv);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Debug_warning_and_error_lines_go_to_the_log_file_in_the_data_folder()
    {
        AppPaths.OpenLogFile();
        // ErrorCount runs on for the whole process, so the test compares it with its earlier
        // value; one error among three lines must raise it by exactly 1.
        int errors = Log.ErrorCount;
        Log.Debug("www called");
        Log.Warning("careful");
        Log.Error("broken");
        Log.CloseFile();
        var lines = File.ReadAllLines(Path.Combine(_dir, "zolta.log"));
        Assert.Equal(3, lines.Length);
        // Checks just the end of the line, which leaves any text before the level free to vary.
        Assert.EndsWith("[debug] www called", lines[0]);
        Assert.EndsWith("[warning] careful", lines[1]);
        Assert.EndsWith("[error] broken", lines[2]);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void A_log_that_outgrows_its_limit_keeps_one_previous_file_and_starts_afresh()
    {
        Log.MaxFileBytes = 2000;
        AppPaths.OpenLogFile();
        // A line takes at least 55 characters plus its line ending, so 200 of them exceed 11,000
        // bytes and pass the 2000-byte limit several times. Even so, just one previous file may
        // remain.
        for (int i = 0; i < 200; i++) Log.Error($"line {i} " + new string('x', 40));
        Log.CloseFile();
        string log = AppPaths.LogFilePath;
        Assert.InRange(new FileInfo(log).Length, 1, 2200);
        // The old file has reached the limit and may exceed it by about one line, hence the range
        // from 2000 to 2200.
        Assert.InRange(new FileInfo(log + ".1").Length, 2000, 2200);
        Assert.Equal(["zolta.log", "zolta.log.1"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(log)[^1]);

        // A file already over the limit is set aside when the next run opens it.
        File.WriteAllText(log, new string('y', 5000));
        AppPaths.OpenLogFile();
        Log.Warning("new run");
        Log.CloseFile();
        Assert.EndsWith("[warning] new run", Assert.Single(File.ReadAllLines(log)));
        // The oversized file was moved whole, all 5000 bytes, and took the place of the earlier
        // ".1" file.
        Assert.Equal(5000, new FileInfo(log + ".1").Length);
    }
}

/// <summary>
/// Covers failures around logging that must not reach the code that logs: a file that cannot be
/// written and a listener that throws.
/// </summary>
public class LogFileFailureTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "zolta-log-" + Guid.NewGuid().ToString("N"));
    readonly bool _oldEcho = Log.EchoToStderr;
    readonly TimeSpan _oldRetry = Log.FileRetryInterval;
    readonly TextWriter _oldErr = Console.Error;
    readonly StringWriter _stderr = new();

    public LogFileFailureTests()
    {
        Directory.CreateDirectory(_dir);
        Log.EchoToStderr = false;
        // With no waiting time between attempts, the first line logged after the disk recovers can
        // reopen the file at once.
        Log.FileRetryInterval = TimeSpan.Zero;
        Console.SetError(_stderr);
    }

    public void Dispose()
    {
        Log.CloseFile();
        Console.SetError(_oldErr);
        Log.EchoToStderr = _oldEcho;
        Log.FileRetryInterval = _oldRetry;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string LogPath => Path.Combine(_dir, "zolta.log");

    /// <summary>
    /// On Linux, writes to /dev/full fail as if the disk had no space left, so a link to it causes
    /// the error without filling a real disk. The test is skipped where that device is missing.
    /// </summary>
    [SkippableFact]
    public void A_log_file_on_a_full_disk_falls_back_to_stderr_with_one_warning_and_comes_back_when_it_can_write()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        File.CreateSymbolicLink(LogPath, "/dev/full");
        Log.OpenFile(LogPath);
        for (int i = 0; i < 50; i++) Log.Warning($"line {i} while the disk is full");
        Log.Error("an error while the disk is full");

        // Echoing is switched off, so what appears in stderr comes from the fallback. Fifty-one
        // lines failed, yet the complaint about the file may appear just once, despite the zero
        // retry interval.
        string err = _stderr.ToString();
        Assert.Single(err.Split('\n'), l => l.Contains("log file") && l.Contains("cannot be written"));
        // With the file gone, every line still reaches stderr.
        Assert.Contains("an error while the disk is full", err);

        // Removes the link and not the device, so the next attempt to open the path creates an
        // ordinary file.
        File.Delete(LogPath);
        Log.Warning("space again");
        Log.CloseFile();
        Assert.EndsWith("[warning] space again", File.ReadAllLines(LogPath)[^1]);
    }

    [Fact]
    public void A_listener_that_throws_does_not_reach_the_caller()
    {
        Action<LogLevel, string> bad = (_, _) => throw new InvalidOperationException("listener broke");
        // The listener is removed in the finally block, because Log.Line is static and it would
        // otherwise throw during other tests.
        Log.Line += bad;
        try { Log.Warning("still fine"); }
        finally { Log.Line -= bad; }
    }
}
