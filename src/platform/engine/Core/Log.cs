namespace Zolta.Engine;

public enum LogLevel { Debug, Warning, Error }

/// <summary>
/// Debug, warning and error lines to stderr and, once a data folder is known, a log file.
/// Never throws into its caller: a log file that cannot be written (full disk, folder gone) is dropped
/// with one warning on stderr and reopened once it can be written again.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter _file;

    /// <summary>Every line also goes here (tests and the on-screen console listen).</summary>
    public static event Action<LogLevel, string> Line;

    public static bool EchoToStderr = true;
    public static int ErrorCount;

    /// <summary>How long after a failed write the log file is tried again.</summary>
    public static TimeSpan FileRetryInterval = TimeSpan.FromSeconds(10);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The engine's error report: one failed callback, named by its object, with the stack.</summary>
    public static void Exception(string where, Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex;
        Write(LogLevel.Error, $"Exception in {where}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
    }

    /// <summary>When the log file grows past this, it becomes "NAME.1" (replacing the previous one) and a new file starts.</summary>
    public static long MaxFileBytes = 4L * 1024 * 1024;
    static string _filePath;
    static long _fileBytes;
    // Set while the file is lost: when it failed, so reopening is tried only now and then.
    static bool _fileLost;
    static long _fileLostAt;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            _fileLost = false;
            _filePath = path;
            if (TryOpenFile(out string problem)) return;
            Stderr($"[warning] log file {path} unavailable ({problem}); logging to stderr only until it can be written");
            _fileLost = true;
            _fileLostAt = Environment.TickCount64;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { DropFile(); _filePath = null; _fileLost = false; }
    }

    static bool TryOpenFile(out string problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            if (File.Exists(_filePath) && new FileInfo(_filePath).Length >= MaxFileBytes) RotateFile();
            // Unbuffered below the writer, so a failed write leaves nothing behind to fail again on close.
            var stream = new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream) { AutoFlush = true };
            return true;
        }
        catch (Exception e)
        {
            DropFile();
            problem = e.Message;
            return false;
        }
    }

    static void DropFile()
    {
        var f = _file;
        _file = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (Exception) { try { f.BaseStream.Dispose(); } catch (Exception) { } }
    }

    // Keeps one previous file, so a long run that logs an error every frame cannot fill the disk.
    static void RotateFile()
    {
        DropFile();
        File.Move(_filePath, _filePath + ".1", overwrite: true);
    }

    static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref ErrorCount);
        string tag = level switch { LogLevel.Debug => "debug", LogLevel.Warning => "warning", _ => "error" };
        lock (Gate)
        {
            // With the file lost, stderr is the only record, so the line goes there whatever the echo says.
            if (_fileLost && Environment.TickCount64 - _fileLostAt >= (long)FileRetryInterval.TotalMilliseconds)
            {
                _fileLostAt = Environment.TickCount64;
                if (TryOpenFile(out _) && WriteFileLine("debug", "log file writable again; lines in between went to stderr only"))
                    _fileLost = false;
            }
            if (EchoToStderr || _fileLost) Stderr($"[{tag}] {message}");
            if (_file != null && !WriteFileLine(tag, message) && !EchoToStderr) Stderr($"[{tag}] {message}");
        }
        try { Line?.Invoke(level, message); }
        catch (Exception) { /* a listener's fault is not the caller's */ }
    }

    static bool WriteFileLine(string tag, string message)
    {
        string line = $"{DateTime.UtcNow:O} [{tag}] {message}";
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e)
        {
            DropFile();
            // One warning per loss: a reopen that fails again stays quiet.
            if (!_fileLost)
                Stderr($"[warning] log file {_filePath} cannot be written ({e.Message}); logging to stderr only until it can");
            _fileLost = true;
            _fileLostAt = Environment.TickCount64;
            return false;
        }
        _fileBytes += line.Length + 1;
        if (_fileBytes < MaxFileBytes) return true;
        try
        {
            RotateFile();
            _file = new StreamWriter(new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
            _fileBytes = 0;
        }
        catch (Exception e)
        {
            DropFile();
            if (!_fileLost) Stderr($"[warning] log file rotation failed ({e.Message}); logging to stderr only until it can");
            _fileLost = true;
            _fileLostAt = Environment.TickCount64;
        }
        return true;
    }

    static void Stderr(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { /* nowhere left to say it */ }
    }
}
