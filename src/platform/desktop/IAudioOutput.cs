namespace Zolta.Desktop;

/// <summary>Plays the engine's audio model through a device; updated once per frame after drawing.</summary>
public interface IAudioOutput : IDisposable
{
    void Update(DesktopHost host);
    /// <summary>Focus loss mutes, focus return restores; nothing else pauses.</summary>
    void SetMuted(bool muted);
}
