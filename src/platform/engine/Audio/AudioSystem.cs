using System.Numerics;
using System.Runtime.InteropServices;

namespace Zolta.Engine;

/// <summary>
/// Every sound of one runtime: the voices of sources (their clip, one-shots and sounds at a point), each
/// given its gain and pan from the listener once a frame, on an <see cref="IAudioBackend"/>.
/// Sound plays in real time: the game's time scale does not slow it.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    struct Voice
    {
        public int Handle;
        public AudioSource Source;
        public AudioClip Clip;
        public float VolumeScale;
        public bool Main, Loop, Paused;
        public double Time;
        public float Gain, Pan, Pitch;
        public long Order;
    }

    IAudioBackend _backend = new RecordingAudioBackend();
    readonly List<Voice> _voices = new();
    readonly List<AudioListener> _listeners = new();
    readonly Stack<AudioSource> _pointPool = new();
    long _order;
    bool _muted, _paused;
    float _masterVolume = 1f, _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>Most voices at once; a new sound past it ends the oldest one-shot.</summary>
    public int MaxVoices = 64;

    /// <summary>Where sound goes. Replacing it stops every voice on the old one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            StopEverything();
            _backend = value;
            _backend.SetMasterMute(_muted);
        }
    }

    /// <summary>The backend when it is the recording one (tests), else null.</summary>
    public RecordingAudioBackend Recorder => _backend as RecordingAudioBackend;

    /// <summary>Silences the output without stopping anything (the host sets it when focus is lost).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            _backend.SetMasterMute(value);
        }
    }

    /// <summary>Overall volume, 0..1 (what <see cref="AudioListener.Volume"/> sets).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume of sources marked as music, 0..1 (the player's setting).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume of every other source, 0..1 (the player's setting).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every voice where it is (what <see cref="AudioListener.Pause"/> sets).</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            RefreshPause();
        }
    }

    public int VoiceCount => _voices.Count;

    /// <summary>A sound that does not loop has started on a source (subtitles listen here).</summary>
    public event Action<AudioSource, AudioClip> OneShotStarted;
    public AudioListener Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    // ---- listeners ----

    internal void AddListener(AudioListener l)
    {
        if (_listeners.Contains(l)) return;
        if (_listeners.Count > 0) Log.Warning($"More than one audio listener is active; '{l.Name}' is the one heard");
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- voices ----

    internal int StartVoice(AudioSource src, AudioClip clip, bool loop, float volumeScale, bool main)
    {
        if (_voices.Count >= MaxVoices && !MakeRoom()) return 0;
        Compute(src, volumeScale, out float gain, out float pan);
        float pitch = src.Pitch;
        int handle;
        try { handle = _backend.Play(clip, loop, gain, pan, pitch); }
        catch (Exception ex)
        {
            Log.Exception($"audio output playing '{clip.Name}'", ex);
            return 0;
        }
        if (handle == 0) return 0;
        bool paused = _paused || src.IsPausedInternal && main;
        if (paused) _backend.SetPaused(handle, true);
        _voices.Add(new Voice
        {
            Handle = handle, Source = src, Clip = clip, VolumeScale = volumeScale, Main = main, Loop = loop,
            Paused = paused, Gain = gain, Pan = pan, Pitch = pitch, Order = ++_order,
        });
        if (!loop && OneShotStarted != null)
        {
            try { OneShotStarted(src, clip); }
            catch (Exception ex) { Log.Exception($"listener of '{clip.Name}'", ex); }
        }
        return handle;
    }

    // Ends the oldest one-shot, else the oldest sound that does not loop.
    bool MakeRoom()
    {
        int best = -1;
        for (int pass = 0; pass < 2 && best < 0; pass++)
            for (int i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.Loop || (pass == 0 && v.Main)) continue;
                if (best < 0 || v.Order < _voices[best].Order) best = i;
            }
        if (best < 0) return false;
        EndVoice(best);
        return true;
    }

    internal void StopVoices(AudioSource src, bool mainOnly)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!ReferenceEquals(v.Source, src) || (mainOnly && !v.Main)) continue;
            EndVoice(i);
        }
    }

    void EndVoice(int i)
    {
        var v = _voices[i];
        _voices.RemoveAt(i);
        _backend.Stop(v.Handle);
        if (v.Main && v.Source._mainHandle == v.Handle) v.Source._mainHandle = 0;
    }

    internal void RefreshPause()
    {
        var span = CollectionsMarshal.AsSpan(_voices);
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            bool p = _paused || (v.Main && v.Source.IsPausedInternal);
            if (p == v.Paused) continue;
            v.Paused = p;
            _backend.SetPaused(v.Handle, p);
        }
    }

    internal bool IsVoiceLive(int handle)
    {
        if (handle == 0) return false;
        foreach (var v in _voices) if (v.Handle == handle) return true;
        return false;
    }

    internal float VoiceTime(int handle)
    {
        foreach (var v in _voices) if (v.Handle == handle) return (float)v.Time;
        return 0f;
    }

    internal bool HasVoices(AudioSource src)
    {
        foreach (var v in _voices) if (ReferenceEquals(v.Source, src)) return true;
        return false;
    }

    void StopEverything()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) EndVoice(i);
    }

    // ---- sounds at a point ----

    internal AudioSource RentPointSource()
    {
        while (_pointPool.Count > 0)
        {
            var s = _pointPool.Pop();
            if (!s.IsAlive()) continue; // a scene load took it
            s.SceneObject.SetActive(true);
            return s;
        }
        var o = new SceneObject("One shot audio");
        return o.AddComponent<AudioSource>();
    }

    internal void ReturnPointSource(AudioSource s)
    {
        s.SceneObject.SetActive(false);
        _pointPool.Push(s);
    }

    // ---- the frame ----

    public override void BeginFrame()
    {
        float dt = Runtime.TimeState.UnscaledDeltaTime;
        _backend.Advance(dt);
        var span = CollectionsMarshal.AsSpan(_voices);
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (v.Paused) continue;
            v.Time += dt * Math.Abs(v.Pitch);
            double len = v.Clip.Length;
            if (v.Loop && len > 0 && v.Time >= len) v.Time %= len;
        }
    }

    public override void AfterLateUpdate()
    {
        // Voices that ran out first; a sound at a point gives its object back when it is done.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (_backend.IsPlaying(v.Handle) && v.Source.IsAlive()) continue;
            _voices.RemoveAt(i);
            if (v.Main && v.Source._mainHandle == v.Handle) v.Source._mainHandle = 0;
            if (v.Source._atPoint && v.Source.IsAlive() && !HasVoices(v.Source)) ReturnPointSource(v.Source);
        }

        var span = CollectionsMarshal.AsSpan(_voices);
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            Compute(v.Source, v.VolumeScale, out float gain, out float pan);
            float pitch = v.Source.Pitch;
            if (MathF.Abs(gain - v.Gain) < 1e-4f && MathF.Abs(pan - v.Pan) < 1e-4f && pitch == v.Pitch) continue;
            v.Gain = gain;
            v.Pan = pan;
            v.Pitch = pitch;
            _backend.Update(v.Handle, gain, pan, pitch);
        }
    }

    /// <summary>The gain and pan a source is heard with now.</summary>
    internal void Compute(AudioSource src, float volumeScale, out float gain, out float pan)
    {
        pan = 0f;
        float vol = src.Mute ? 0f : src.Volume * volumeScale * _masterVolume * (src.IsMusic ? _musicVolume : _effectsVolume);
        float blend = src.SpatialBlend;
        var listener = Listener;
        if (blend > 0f && listener != null)
        {
            var lt = listener.Transform;
            var d = src.Transform.Position - lt.Position;
            float dist = d.Length();
            float att = Attenuation(src.RolloffMode, dist, src.MinDistance, src.MaxDistance);
            vol *= 1f - blend + blend * att;
            if (dist > 1e-4f) pan = blend * Math.Clamp(Vector3.Dot(lt.Right, d / dist), -1f, 1f);
        }
        gain = float.IsFinite(vol) ? Math.Clamp(vol, 0f, 1f) : 0f;
    }

    /// <summary>Distance gain in 0..1 for a 3D source.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 1e-3f);
        float max = MathF.Max(maxDistance, min);
        if (!(distance > min)) return 1f;
        if (mode == AudioRolloffMode.Linear) return distance >= max ? 0f : 1f - (distance - min) / (max - min);
        return min / MathF.Min(distance, max);
    }

    public override void SceneLoaded(string sceneName)
    {
        // Pooled point sources of the old scene are gone; drop them now rather than at the next rent.
        if (_pointPool.Count == 0) return;
        var keep = _pointPool.ToArray();
        _pointPool.Clear();
        for (int i = keep.Length - 1; i >= 0; i--) if (keep[i].IsAlive()) _pointPool.Push(keep[i]);
    }

    public override void Shutdown()
    {
        StopEverything();
        _listeners.Clear();
        _pointPool.Clear();
    }
}
