using Zolta.Engine;

namespace Zolta.Bench;

/// <summary>Takes every sound and plays none: the figures are the game's, not the output's.</summary>
sealed class SilentAudio : IAudioBackend
{
    int _next;
    public int Play(AudioClip clip, bool loop, float gain, float pan, float pitch) => ++_next;
    public void Update(int voice, float gain, float pan, float pitch) { }
    public void SetPaused(int voice, bool paused) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetMasterMute(bool mute) { }
    public void Advance(float realSeconds) { }
}
