using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// A keyframed clip built in code: tracks on child paths, a duration, a wrap and events at times.
/// Shared data: any number of <see cref="NamedAnimation"/>s or animator states may play it.
/// </summary>
public sealed class AnimationClipData
{
    readonly List<AnimationTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();

    public AnimationClipData(string name, float duration, AnimationWrap wrap = AnimationWrap.Once)
    {
        Name = name;
        Duration = duration;
        Wrap = wrap;
    }

    public string Name { get; }
    public float Duration { get; set; }
    public AnimationWrap Wrap { get; set; }
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationTrack AddTrack(AnimationTrack track)
    {
        _tracks.Add(track);
        return track;
    }

    public AnimationClipData Position(string path, params (float time, Vector3 value)[] keys) =>
        Add(new AnimationTrack(path, AnimationProperty.LocalPosition), keys);

    /// <summary>Local rotation as Euler angles in degrees, interpolated angle by angle.</summary>
    public AnimationClipData Rotation(string path, params (float time, Vector3 euler)[] keys) =>
        Add(new AnimationTrack(path, AnimationProperty.LocalEulerAngles), keys);

    public AnimationClipData Scale(string path, params (float time, Vector3 value)[] keys) =>
        Add(new AnimationTrack(path, AnimationProperty.LocalScale), keys);

    /// <summary>Shows and hides an object; the flag changes at its key.</summary>
    public AnimationClipData Active(string path, params (float time, bool active)[] keys)
    {
        var t = new AnimationTrack(path, AnimationProperty.Active) { Interpolation = KeyInterpolation.Step };
        foreach (var (time, on) in keys) t.Key(time, on ? 1f : 0f);
        _tracks.Add(t);
        return this;
    }

    public AnimationClipData Float(string name, Action<float> setter, params (float time, float value)[] keys)
    {
        var t = new AnimationTrack("", AnimationProperty.Float) { Name = name, Setter = setter };
        foreach (var (time, v) in keys) t.Key(time, v);
        _tracks.Add(t);
        return this;
    }

    public AnimationClipData Float(string path, string name, Action<SceneObject, float> setter, params (float time, float value)[] keys)
    {
        var t = new AnimationTrack(path, AnimationProperty.Float) { Name = name, ObjectSetter = setter };
        foreach (var (time, v) in keys) t.Key(time, v);
        _tracks.Add(t);
        return this;
    }

    public AnimationClipData Event(float time, Action callback)
    {
        _events.Add(new AnimationEvent(time, callback, null));
        return this;
    }

    /// <summary>Sends a message by name to the animated object at this time.</summary>
    public AnimationClipData Event(float time, string message)
    {
        _events.Add(new AnimationEvent(time, null, message));
        return this;
    }

    AnimationClipData Add(AnimationTrack t, (float time, Vector3 value)[] keys)
    {
        foreach (var (time, v) in keys) t.Key(time, v);
        _tracks.Add(t);
        return this;
    }

    /// <summary>Clip time for a playhead that has run <paramref name="elapsed"/> seconds since the start.</summary>
    public float TimeAt(double elapsed)
    {
        double d = Duration;
        if (d <= 0 || elapsed <= 0) return 0f;
        switch (Wrap)
        {
            case AnimationWrap.Loop:
                return (float)(elapsed % d);
            case AnimationWrap.PingPong:
            {
                double m = elapsed % (2 * d);
                return (float)(m <= d ? m : 2 * d - m);
            }
            default:
                return (float)Math.Min(elapsed, d);
        }
    }

    public override string ToString() => $"AnimationClipData({Name})";
}
