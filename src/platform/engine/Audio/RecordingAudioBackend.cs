using System.Runtime.InteropServices;

namespace Zolta.Engine;

/// <summary>
/// The headless output: remembers every voice started (clip, gain, pan, pitch, loop, time) and plays
/// voices out in time, so a clip stops counting as playing once its length has passed.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public bool Loop, Paused;
        public float Gain, Pan, Pitch;
        public double Elapsed;
    }

    readonly List<Voice> _voices = new();
    int _nextId = 1;

    /// <summary>Every start in order; the oldest are dropped past <see cref="RecordLimit"/>.</summary>
    public readonly List<PlayedSound> Played = new();
    public int RecordLimit = 4096;
    /// <summary>Seconds of real time this backend has been advanced by.</summary>
    public double Clock { get; private set; }
    public bool MasterMuted { get; private set; }
    public int ActiveVoiceCount => _voices.Count;

    public int Play(AudioClip clip, bool loop, float gain, float pan, float pitch)
    {
        if (clip == null) return 0;
        int id = _nextId++;
        _voices.Add(new Voice { Id = id, Clip = clip, Loop = loop, Gain = gain, Pan = pan, Pitch = pitch });
        if (Played.Count >= RecordLimit) Played.RemoveRange(0, Math.Max(1, RecordLimit / 4));
        Played.Add(new PlayedSound(id, clip.Name, clip, gain, pan, pitch, loop, Clock));
        return id;
    }

    public void Update(int voice, float gain, float pan, float pitch)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        ref var v = ref CollectionsMarshal.AsSpan(_voices)[i];
        v.Gain = gain;
        v.Pan = pan;
        v.Pitch = pitch;
    }

    public void SetPaused(int voice, bool paused)
    {
        int i = IndexOf(voice);
        if (i >= 0) CollectionsMarshal.AsSpan(_voices)[i].Paused = paused;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) _voices.RemoveAt(i);
    }

    public bool IsPlaying(int voice) => IndexOf(voice) >= 0;

    public void SetMasterMute(bool mute) => MasterMuted = mute;

    public void Advance(float realSeconds)
    {
        if (!(realSeconds > 0)) return;
        Clock += realSeconds;
        var span = CollectionsMarshal.AsSpan(_voices);
        int w = 0;
        for (int r = 0; r < span.Length; r++)
        {
            var v = span[r];
            if (!v.Paused) v.Elapsed += realSeconds * Math.Abs(v.Pitch);
            if (!v.Loop && v.Elapsed >= v.Clip.Length) continue;
            span[w++] = v;
        }
        _voices.RemoveRange(w, _voices.Count - w);
    }

    /// <summary>The live state of a voice (its gain and pan follow the source each frame); false when it ended.</summary>
    public bool TryGetVoice(int voice, out PlayedSound state, out bool paused, out double elapsed)
    {
        int i = IndexOf(voice);
        if (i < 0)
        {
            state = default;
            paused = false;
            elapsed = 0;
            return false;
        }
        var v = _voices[i];
        state = new PlayedSound(v.Id, v.Clip.Name, v.Clip, v.Gain, v.Pan, v.Pitch, v.Loop, Clock);
        paused = v.Paused;
        elapsed = v.Elapsed;
        return true;
    }

    /// <summary>How many times a clip of that name was started (since the last <see cref="Clear"/>).</summary>
    public int CountPlayed(string clipName)
    {
        int n = 0;
        foreach (var p in Played) if (p.ClipName == clipName) n++;
        return n;
    }

    /// <summary>The last start of a clip of that name (or of any clip for null); false when there was none.</summary>
    public bool TryGetLast(string clipName, out PlayedSound sound)
    {
        for (int i = Played.Count - 1; i >= 0; i--)
            if (clipName == null || Played[i].ClipName == clipName)
            {
                sound = Played[i];
                return true;
            }
        sound = default;
        return false;
    }

    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in _voices) if (v.Clip.Name == clipName) return true;
        return false;
    }

    /// <summary>Forgets the record; voices keep playing.</summary>
    public void Clear() => Played.Clear();

    int IndexOf(int voice)
    {
        if (voice == 0) return -1;
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == voice) return i;
        return -1;
    }
}
