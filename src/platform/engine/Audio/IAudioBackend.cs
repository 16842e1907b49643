namespace Zolta.Engine;

/// <summary>
/// The sound output the <see cref="AudioSystem"/> drives: the host's device, or a recording stand-in.
/// Gains are linear 0..1 (every volume, fade and distance already applied); pan runs from -1 (left) to
/// +1 (right); pitch 1 plays at the clip's own rate. Voice 0 means "nothing is playing".
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice; returns its id, or 0 when it could not play (no device, no free channel).</summary>
    int Play(AudioClip clip, bool loop, float gain, float pan, float pitch);
    void Update(int voice, float gain, float pan, float pitch);
    void SetPaused(int voice, bool paused);
    void Stop(int voice);
    /// <summary>True until the voice ends or is stopped (a paused voice is still playing).</summary>
    bool IsPlaying(int voice);
    /// <summary>Silences everything without stopping it (the host mutes when the window loses focus).</summary>
    void SetMasterMute(bool mute);
    /// <summary>Called once a frame with the real time since the last frame (streams refill here).</summary>
    void Advance(float realSeconds);
}
