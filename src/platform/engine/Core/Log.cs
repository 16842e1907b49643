namespace Zolta.Engine;

public enum LogLevel { Debug, Warning, Error }

/// <summary>Debug, warning and error lines to stderr and, once a data folder is known, a log file.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter _file;

    /// <summary>Every line also goes here (tests and the on-screen console listen).</summary>
    public static event Action<LogLevel, string> Line;

    public static bool EchoToStderr = true;
    public static int ErrorCount;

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

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                _file = null;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _filePath = path;
                if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) RotateFile();
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _fileBytes = stream.Length;
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[warning] log file unavailable: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; _filePath = null; }
    }

    // Keeps one previous file, so a long run that logs an error every frame cannot fill the disk.
    static void RotateFile()
    {
        _file?.Dispose();
        _file = null;
        File.Move(_filePath, _filePath + ".1", overwrite: true);
    }

    static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref ErrorCount);
        string tag = level switch { LogLevel.Debug => "debug", LogLevel.Warning => "warning", _ => "error" };
        lock (Gate)
        {
            if (EchoToStderr) Console.Error.WriteLine($"[{tag}] {message}");
            if (_file != null)
            {
                string line = $"{DateTime.UtcNow:O} [{tag}] {message}";
                _file.WriteLine(line);
                _fileBytes += line.Length + 1;
                if (_fileBytes >= MaxFileBytes)
                {
                    try
                    {
                        RotateFile();
                        _file = new StreamWriter(new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                        _fileBytes = 0;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        _file = null;
                        Console.Error.WriteLine($"[warning] log file rotation failed: {e.Message}");
                    }
                }
            }
        }
        Line?.Invoke(level, message);
    }
}
