/*
 * Records log lines with their level from construction until Dispose, so tests can check what was
 * logged.
 */
using Zolta.Engine;

namespace Zolta.Tests.AdsSdk;

/// <summary>Writes down every log line while it is alive.</summary>
sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> All = new();
    /// <summary>
    /// Kept so that Dispose removes the very delegate that was added; otherwise the static event
    /// would go on feeding this object.
    /// </summary>
    readonly Action<LogLevel, string> _listen;

    public LogCapture()
    {
        _listen = (level, text) => All.Add((level, text));
        Log.Line += _listen;
    }

    public IEnumerable<string> Lines => All.Select(l => l.Text);
    public List<string> Of(LogLevel level) => All.Where(l => l.Level == level).Select(l => l.Text).ToList();

    public void Dispose() => Log.Line -= _listen;
}
