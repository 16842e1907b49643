/*
 * Plays the engine's numbered voices on Raylib's audio device. Play gives a looping clip a stream
 * of its own, and a one-shot an alias of a sound that is uploaded once and kept in _sounds.
 * Advance refills the streams and retires finished one-shots, so it must keep being called while
 * anything plays, or loops run dry. Voices leave through Release, which frees the device object
 * and puts the Voice on _spare for the next Play.
 */
using Raylib_cs;
using Zolta.Engine;

namespace Zolta.Desktop;

/// <summary>
/// The engine's voices on Raylib's audio device. One-shots play as aliases of one uploaded sound per
/// clip (so the same shot can overlap itself); loops stream the clip's samples without a gap. Gains,
/// pan and pitch come from the engine's audio system every frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream refill; the device holds two of these.</summary>
    public const int StreamFrames = 4096;

    /// <summary>
    /// Voices are pooled, so fields keep values from an earlier use until Play sets them again.
    /// IsStream tells which of Alias and Stream is live; the other may be a handle that was already
    /// unloaded.
    /// </summary>
    sealed class Voice
    {
        public int Id;
        public AudioClip Clip;
        public bool Loop, Paused, IsStream;
        public Sound Alias;
        public AudioStream Stream;
        public float[] Buffer;
        public int Cursor;
    }

    /// <summary>
    /// Keyed by object identity. Entries stay until Dispose, because aliases share the samples of
    /// the sound held here.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _ended = new();
    readonly Stack<Voice> _spare = new();
    /// <summary>
    /// Ids start at 1, which leaves 0 as Play's answer when there is nothing to play.
    /// </summary>
    int _nextId = 1;
    bool _masterMute, _focusMute;

    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, bool loop, float gain, float pan, float pitch)
    {
        if (clip == null || clip.FrameCount == 0) return 0;
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = _nextId++;
        v.Clip = clip;
        v.Loop = loop;
        v.Paused = false;
        v.Cursor = 0;
        v.IsStream = loop;
        if (loop)
        {
            // The default size is global to Raylib, so it is set for this one load and then handed
            // back with 0.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames * 2);
            v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            int len = StreamFrames * clip.Channels;
            // One refill long, for example 4096 frames of 2 channels = 8192 floats. A reused voice
            // gets a new array only when the channel count differs.
            if (v.Buffer == null || v.Buffer.Length != len) v.Buffer = new float[len];
            // Filling comes before starting, so the loop begins with samples and not with silence.
            Refill(v);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            v.Alias = Raylib.LoadSoundAlias(BaseSound(clip));
            Raylib.PlaySound(v.Alias);
        }
        _voices[v.Id] = v;
        Apply(v, gain, pan, pitch);
        return v.Id;
    }

    Sound BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        fixed (float* data = clip.Samples)
        {
            // The wave only borrows the clip's pinned array, so it must not be given to
            // UnloadWave, which would free memory Raylib did not allocate.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32,
                Channels = (uint)clip.Channels, Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = s;
        return s;
    }

    /// <summary>Our pan runs -1 (left) to +1 (right); this Raylib takes 0..1 with 1 meaning full left.</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f) * 0.5f;

    void Apply(Voice v, float gain, float pan, float pitch)
    {
        // A gain that is not finite becomes silence. A pitch that is not finite, or is 0.01 or
        // less, becomes normal speed, so 0.005 plays at 1.
        gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;
        pitch = float.IsFinite(pitch) && pitch > 0.01f ? MathF.Min(pitch, 8f) : 1f;
        float p = ToRaylibPan(pan);
        if (v.IsStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, gain);
            Raylib.SetAudioStreamPan(v.Stream, p);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, gain);
            Raylib.SetSoundPan(v.Alias, p);
            Raylib.SetSoundPitch(v.Alias, pitch);
        }
    }

    public void Update(int voice, float gain, float pan, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v, gain, pan, pitch);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.IsStream)
        {
            if (paused) Raylib.PauseAudioStream(v.Stream); else Raylib.ResumeAudioStream(v.Stream);
        }
        else if (paused) Raylib.PauseSound(v.Alias);
        else Raylib.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        // Taking the voice out of the map first means a second Stop finds nothing, so no voice is
        // unloaded or pooled twice.
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Clip = null;
        _spare.Push(v);
    }

    /// <summary>
    /// Also true for a paused voice, and for a finished one-shot until the next Advance removes it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetMasterMute(bool mute)
    {
        _masterMute = mute;
        ApplyMaster();
    }

    /// <summary>The window lost or regained focus (kept apart from the game's own mute).</summary>
    public void SetFocusMute(bool mute)
    {
        _focusMute = mute;
        ApplyMaster();
    }

    /// <summary>
    /// The two mutes are independent: regaining focus leaves the volume at 0 while the master mute
    /// is still on.
    /// </summary>
    void ApplyMaster() => Raylib.SetMasterVolume(_masterMute || _focusMute ? 0f : 1f);

    public void Advance(float realSeconds)
    {
        // Ended voices are collected first and stopped after the walk, so the map does not change
        // under the loop. Raylib reports a paused sound as not playing, so without the Paused test
        // a paused one-shot would be released.
        _ended.Clear();
        foreach (var kv in _voices)
        {
            var v = kv.Value;
            if (v.IsStream) Refill(v);
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Alias)) _ended.Add(kv.Key);
        }
        for (int i = 0; i < _ended.Count; i++) Stop(_ended[i]);
    }

    // Copies the next stretch of the clip into every free device buffer, wrapping at the end.
    void Refill(Voice v)
    {
        var samples = v.Clip.Samples;
        int ch = v.Clip.Channels;
        int frames = v.Clip.FrameCount;
        int guard = 0;
        // The guard allows four passes per call, so a stream that keeps reporting a free buffer
        // cannot hold up the frame.
        while (Raylib.IsAudioStreamProcessed(v.Stream) && guard++ < 4)
        {
            int written = 0;
            // A clip of 3000 frames starting at 0 fills the 4096 with 3000 and then 1096 frames,
            // leaving Cursor at 1096. An empty clip would never advance this loop; Play turns
            // those away.
            while (written < StreamFrames)
            {
                int n = Math.Min(StreamFrames - written, frames - v.Cursor);
                Array.Copy(samples, v.Cursor * ch, v.Buffer, written * ch, n * ch);
                written += n;
                v.Cursor += n;
                if (v.Cursor >= frames) v.Cursor = 0;
            }
            fixed (float* b = v.Buffer) Raylib.UpdateAudioStream(v.Stream, b, StreamFrames);
        }
    }

    public void Dispose()
    {
        // Release leaves _voices alone, so it can run inside this walk. Aliases go before the
        // sounds whose samples they share.
        foreach (var kv in _voices) Release(kv.Value);
        _voices.Clear();
        foreach (var kv in _sounds) Raylib.UnloadSound(kv.Value);
        _sounds.Clear();
    }
}
