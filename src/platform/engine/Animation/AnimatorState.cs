namespace Zolta.Engine;

/// <summary>
/// One state of a controller layer. It plays for <see cref="Length"/> seconds (at speed 1), looping or once;
/// a pose comes from code reading the state name and normalised time, or from an optional <see cref="Motion"/>.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> _transitions = new();
    internal readonly List<AnimationEvent> _events = new();

    internal AnimatorState(string name, float length, bool loop, float speed, int layer, int index)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
        Layer = layer;
        Index = index;
    }

    public string Name { get; }
    /// <summary>Seconds one cycle lasts at speed 1.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    public float Speed { get; set; }
    public int Layer { get; }
    public int Index { get; }
    /// <summary>Optional float parameter that multiplies <see cref="Speed"/>.</summary>
    public string SpeedParameter { get; set; }
    /// <summary>
    /// When set, any-state transitions are not taken while this state plays; only its own transitions
    /// or a direct play leave it (a death state stays once entered).
    /// </summary>
    public bool IgnoresAnyState { get; set; }
    /// <summary>Optional keyframed motion sampled over the state's normalised time.</summary>
    public AnimationClipData Motion { get; private set; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Plays the clip as this state's motion; the state takes the clip's duration and wrap.</summary>
    public AnimatorState WithMotion(AnimationClipData clip)
    {
        Motion = clip;
        if (clip != null)
        {
            Length = clip.Duration;
            Loop = clip.Wrap is AnimationWrap.Loop or AnimationWrap.PingPong;
        }
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> each time the state passes this many seconds into a cycle.</summary>
    public AnimatorState AddEvent(float seconds, Action callback)
    {
        _events.Add(new AnimationEvent(seconds, callback, null));
        return this;
    }

    /// <summary>Sends a message by name to the animator's object when the state passes this time.</summary>
    public AnimatorState AddEvent(float seconds, string message)
    {
        _events.Add(new AnimationEvent(seconds, null, message));
        return this;
    }

    public AnimatorState NoAnyState(bool ignore = true)
    {
        IgnoresAnyState = ignore;
        return this;
    }

    public override string ToString() => Name;
}
