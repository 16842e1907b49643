using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// A cross-promotion download: a web request, or a canned answer (tests, and addresses refused before
/// any request). A sequence waits on it with <c>yield return</c>.
/// </summary>
public sealed class PromoDownload : IAwaitable, IDisposable
{
    readonly WebRequest _request;
    bool _done, _succeeded;
    string _text;
    Texture2D _texture;

    public PromoDownload(WebRequest request) { _request = request; }

    PromoDownload() { }

    public static PromoDownload Pending() => new();

    public static PromoDownload Failed() => new() { _done = true };

    public static PromoDownload WithText(string text) => new() { _done = true, _succeeded = true, _text = text };

    public static PromoDownload WithTexture(Texture2D texture) => new() { _done = true, _succeeded = true, _texture = texture };

    /// <summary>Completes a pending canned download.</summary>
    public void Complete(string text, Texture2D texture)
    {
        _text = text;
        _texture = texture;
        _succeeded = text != null || texture != null;
        _done = true;
    }

    public bool IsDone => _request?.IsDone ?? _done;
    public bool Succeeded => _request?.Succeeded ?? _succeeded;
    public string Text => _request != null ? _request.Text : _text;
    public Texture2D Texture => _request != null ? _request.Texture : _texture;

    public void Dispose() => _request?.Dispose();
}
