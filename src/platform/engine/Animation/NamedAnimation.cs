namespace Zolta.Engine;

/// <summary>
/// Simple animations played by name: keyframed clips on this object and its children, one playing at a
/// time. Runs on scaled time, or real time with <see cref="UseRealTime"/> (UI that animates while paused).
/// </summary>
public sealed class NamedAnimation : Component, IRosterMember
{
    /// <summary>The clips this component can play (shared clip data).</summary>
    public List<AnimationClipData> Clips = new();
    /// <summary>Clip played by <see cref="Play()"/> and on enable; null means the first clip.</summary>
    public string DefaultClip;
    /// <summary>Plays the default clip whenever the component is enabled.</summary>
    public bool PlayAutomatically = true;
    public bool UseRealTime;
    public float Speed = 1f;

    [NoCopy] AnimationClipData _current;
    [NoCopy] ClipBinding _binding;
    [NoCopy] Dictionary<AnimationClipData, ClipBinding> _bindings;
    [NoCopy] double _elapsed;
    [NoCopy] bool _playing, _freshStart;
    [NoCopy] int _generation;
    [NoCopy] int _rosterSlot;

    int IRosterMember.RosterSlot { get => _rosterSlot; set => _rosterSlot = value; }

    public bool IsPlaying => _playing;
    public bool IsPlayingClip(string name) => _playing && _current != null && _current.Name == name;
    public string CurrentClipName => _current?.Name;
    /// <summary>Seconds into the current clip (wrapped).</summary>
    public float Time => _current == null ? 0f : _current.TimeAt(_elapsed);
    public float NormalizedTime => _current == null || _current.Duration <= 0 ? 0f : Time / _current.Duration;

    /// <summary>Adds a clip; one with the same name is replaced.</summary>
    public void AddClip(AnimationClipData clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i].Name == clip.Name)
            {
                Clips[i] = clip;
                return;
            }
        Clips.Add(clip);
    }

    public AnimationClipData GetClip(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i] != null && Clips[i].Name == name) return Clips[i];
        return null;
    }

    public bool Play() => Play(DefaultClip ?? (Clips.Count > 0 ? Clips[0]?.Name : null));

    /// <summary>Starts the clip from its beginning (its first pose is applied at once); false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Log.Warning($"NamedAnimation on '{Name}' has no clip '{name}'");
            return false;
        }
        _current = clip;
        _binding = BindingFor(clip);
        _elapsed = 0;
        _playing = true;
        _freshStart = true;
        _generation++;
        _binding.Apply(0f);
        return true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop()
    {
        _playing = false;
        _generation++;
    }

    /// <summary>Applies the pose at the current time without advancing.</summary>
    public void Sample()
    {
        if (_current != null) BindingFor(_current).Apply(_current.TimeAt(_elapsed));
    }

    public override void OnEnable()
    {
        SceneObject.Runtime.GetSystem<AnimationSystem>().Animations.Add(this);
        if (PlayAutomatically && Clips.Count > 0) Play();
    }

    public override void OnDisable() => SceneObject.Runtime.FindSystem<AnimationSystem>()?.Animations.Remove(this);

    ClipBinding BindingFor(AnimationClipData clip)
    {
        _bindings ??= new Dictionary<AnimationClipData, ClipBinding>();
        if (!_bindings.TryGetValue(clip, out var b))
        {
            b = new ClipBinding(clip, Transform);
            _bindings[clip] = b;
        }
        return b;
    }

    internal void Tick(float dt)
    {
        if (!_playing || _current == null) return;
        var clip = _current;
        double before = _freshStart ? -1e-9 : _elapsed;
        _freshStart = false;
        _elapsed += dt * Speed;
        if (_elapsed < 0) _elapsed = 0;
        double d = clip.Duration;
        bool ends = clip.Wrap == AnimationWrap.Once && _elapsed >= d;
        _binding.Apply(clip.TimeAt(ends ? d : _elapsed));
        if (clip.Events.Count > 0)
        {
            int gen = _generation;
            double to = ends ? Math.Max(d, before) : _elapsed;
            switch (clip.Wrap)
            {
                case AnimationWrap.Loop:
                    EventCrossing.Fire(clip.Events, before, to, 1, d, false, d, SceneObject, clip.Name);
                    break;
                case AnimationWrap.PingPong:
                    EventCrossing.Fire(clip.Events, before, to, 1, 0, true, d, SceneObject, clip.Name);
                    break;
                default:
                    EventCrossing.Fire(clip.Events, before, Math.Min(to, d), 1, 0, false, d, SceneObject, clip.Name);
                    break;
            }
            if (gen != _generation) return; // an event started or stopped a clip
        }
        if (ends) _playing = false;
    }
}
