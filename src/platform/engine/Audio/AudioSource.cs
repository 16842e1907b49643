using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Plays clips from this object: its own clip (looping or not), any number of one-shots over it, heard in
/// 2D or from its position (<see cref="SpatialBlend"/>). Everything it plays stops when its object is
/// disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f, _pitch = 1f, _spatialBlend, _minDistance = 1f, _maxDistance = 500f;

    public AudioClip Clip;
    public bool Loop;
    /// <summary>Plays <see cref="Clip"/> whenever the source is enabled.</summary>
    public bool PlayOnAwake;
    /// <summary>Keeps playing, silently.</summary>
    public bool Mute;
    /// <summary>Heard at the music volume instead of the effects volume.</summary>
    public bool IsMusic;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;

    [NoCopy] internal int _mainHandle;
    [NoCopy] internal bool _atPoint;
    [NoCopy] bool _paused;

    public float Volume { get => _volume; set => _volume = Sane(value, 0f, 1f); }
    /// <summary>Playback rate: 1 normal, 0.5 an octave down (and twice as long).</summary>
    public float Pitch { get => _pitch; set => _pitch = Sane(value, -3f, 3f); }
    /// <summary>0 plays flat in both ears; 1 is placed fully in the world.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Sane(value, 0f, 1f); }
    /// <summary>Within this distance a 3D source is at full volume.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Sane(value, 0f, float.MaxValue); }
    /// <summary>Past this distance a 3D source gets no quieter (logarithmic) or is silent (linear).</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Sane(value, 0f, float.MaxValue); }

    static float Sane(float v, float lo, float hi) => float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);

    /// <summary>Whether its own clip is playing (one-shots do not count; a paused clip does not either).</summary>
    public bool IsPlaying => !_paused && _mainHandle != 0 && System?.IsVoiceLive(_mainHandle) == true;

    /// <summary>Seconds into its own clip.</summary>
    public float Time => _mainHandle == 0 ? 0f : System?.VoiceTime(_mainHandle) ?? 0f;

    internal bool IsPausedInternal => _paused;

    AudioSystem System => SceneObject?.Runtime?.FindSystem<AudioSystem>();
    AudioSystem Sys => SceneObject.Runtime.GetSystem<AudioSystem>();

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing what it was playing of it.</summary>
    public void Play()
    {
        if (!CanPlay(Clip, "Play")) return;
        var sys = Sys;
        sys.StopVoices(this, true);
        _paused = false;
        _mainHandle = sys.StartVoice(this, Clip, Loop, 1f, true);
    }

    /// <summary>Stops its clip and its one-shots.</summary>
    public void Stop()
    {
        _paused = false;
        System?.StopVoices(this, false);
        _mainHandle = 0;
    }

    /// <summary>Holds its clip where it is until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_paused || _mainHandle == 0) return;
        _paused = true;
        System?.RefreshPause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        System?.RefreshPause();
    }

    /// <summary>Plays a clip once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        Sys.StartVoice(this, clip, false, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f, false);
    }

    bool CanPlay(AudioClip clip, string op)
    {
        if (clip == null)
        {
            Log.Warning($"AudioSource.{op} on '{Name}' without a clip");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource.{op} on '{Name}': the source is disabled");
            return false;
        }
        return true;
    }

    /// <summary>Plays a clip once at a point in the world, fully 3D, from a pooled object that is put away when it ends.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) =>
        PlayClipAtPoint(clip, position, volume, 1f, 1f, 1f, 500f);

    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume, float pitch, float spatialBlend,
        float minDistance, float maxDistance)
    {
        if (clip == null)
        {
            Log.Warning("AudioSource.PlayClipAtPoint without a clip");
            return;
        }
        var sys = Runtime.Current.GetSystem<AudioSystem>();
        var s = sys.RentPointSource();
        s._atPoint = true;
        s.Transform.Position = position;
        s.Clip = clip;
        s.Loop = false;
        s.Mute = false;
        s.Volume = volume;
        s.Pitch = pitch;
        s.SpatialBlend = spatialBlend;
        s.MinDistance = minDistance;
        s.MaxDistance = maxDistance;
        s.RolloffMode = AudioRolloffMode.Logarithmic;
        s.Play();
        if (s._mainHandle == 0 && s.IsAlive()) sys.ReturnPointSource(s); // nothing played: put it straight back
    }

    public override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public override void OnDisable()
    {
        _paused = false;
        System?.StopVoices(this, false);
        _mainHandle = 0;
    }
}
