namespace Zolta.Engine;

public enum WebContent { Text, Bytes, Texture }

/// <summary>
/// One download in flight. A sequence waits for it with <c>yield return request;</c>. The result
/// members are valid once <see cref="IsDone"/> is true; until then they are empty.
/// </summary>
public sealed class WebRequest : IAwaitable, IDisposable
{
    readonly CancellationTokenSource _cancel = new();
    volatile bool _done;
    bool _disposed;

    internal WebRequest(string url, WebContent content, float timeoutSeconds, int maxBytes)
    {
        Url = url;
        Content = content;
        TimeoutSeconds = timeoutSeconds;
        MaxBytes = maxBytes;
    }

    public string Url { get; }
    public WebContent Content { get; }
    public float TimeoutSeconds { get; }
    public int MaxBytes { get; }

    public bool IsDone => _done;
    /// <summary>Done with a 2xx status, the whole body within the size cap, and (for images) a decoded texture.</summary>
    public bool Succeeded { get; private set; }
    /// <summary>The HTTP status, or 0 when no response arrived; 304 when a kept copy was still current and is handed back.</summary>
    public int StatusCode { get; private set; }
    /// <summary>Why the request failed; null on success.</summary>
    public string Error { get; private set; }
    public byte[] Bytes { get; private set; }
    public string Text { get; private set; }
    public Texture2D Texture { get; private set; }

    internal CancellationToken Cancellation => _cancel.Token;
    internal bool IsCancelled => _cancel.IsCancellationRequested;

    internal void Finish(int status, byte[] bytes, string text, Texture2D texture)
    {
        StatusCode = status;
        Bytes = bytes;
        Text = text;
        Texture = texture;
        Succeeded = true;
        _done = true; // last: a reader that sees IsDone also sees the results
    }

    internal void Fail(int status, string error)
    {
        StatusCode = status;
        Error = error;
        Succeeded = false;
        _done = true;
    }

    /// <summary>Cancels the download if it is still running and drops its data.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        if (_done)
        {
            Bytes = null;
            Text = null;
            Texture = null;
        }
    }

    public override string ToString() =>
        !IsDone ? $"WebRequest {Url} (running)" : Succeeded ? $"WebRequest {Url} ({StatusCode})" : $"WebRequest {Url} failed: {Error}";
}
