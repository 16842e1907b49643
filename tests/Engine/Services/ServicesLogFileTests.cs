using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

public class ServicesLogFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "zolta-log-" + Guid.NewGuid().ToString("N"));
    readonly string _oldOverride = AppPaths.Override;
    readonly string _oldEnv = Environment.GetEnvironmentVariable(AppPaths.EnvironmentVariable);
    readonly long _oldMax = Log.MaxFileBytes;
    readonly bool _oldEcho = Log.EchoToStderr;

    public ServicesLogFileTests()
    {
        Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, null);
        AppPaths.Override = _dir;
        Log.EchoToStderr = false;
    }

    public void Dispose()
    {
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
        int errors = Log.ErrorCount;
        Log.Debug("www called");
        Log.Warning("careful");
        Log.Error("broken");
        Log.CloseFile();
        var lines = File.ReadAllLines(Path.Combine(_dir, "zolta.log"));
        Assert.Equal(3, lines.Length);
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
        for (int i = 0; i < 200; i++) Log.Error($"line {i} " + new string('x', 40));
        Log.CloseFile();
        string log = AppPaths.LogFilePath;
        Assert.InRange(new FileInfo(log).Length, 1, 2200);
        Assert.InRange(new FileInfo(log + ".1").Length, 2000, 2200);
        Assert.Equal(["zolta.log", "zolta.log.1"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(log)[^1]);

        // A file already over the limit is set aside when the next run opens it.
        File.WriteAllText(log, new string('y', 5000));
        AppPaths.OpenLogFile();
        Log.Warning("new run");
        Log.CloseFile();
        Assert.EndsWith("[warning] new run", Assert.Single(File.ReadAllLines(log)));
        Assert.Equal(5000, new FileInfo(log + ".1").Length);
    }
}
