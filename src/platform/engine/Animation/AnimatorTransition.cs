namespace Zolta.Engine;

/// <summary>
/// A way out of a state (or out of any state when <see cref="From"/> is null). It is taken when every
/// condition holds and, with <see cref="HasExitTime"/>, once the source reaches <see cref="ExitTime"/>
/// (normalised). Triggers named in its conditions are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> _conditions = new();
    readonly AnimatorController _controller;

    internal AnimatorTransition(AnimatorController controller, AnimatorState from, AnimatorState to,
        float duration, bool hasExitTime, float exitTime)
    {
        _controller = controller;
        From = from;
        To = to;
        Duration = duration;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState From { get; }
    public AnimatorState To { get; }
    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; }
    /// <summary>Any-state transitions only: may it restart its own target while the target plays.</summary>
    public bool CanTransitionToSelf { get; set; }
    /// <summary>Normalised time the target starts at.</summary>
    public float Offset { get; set; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool IsAnyState => From == null;

    /// <summary>Adds a condition on a parameter the controller declares.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0)
    {
        var p = _controller.FindParameter(parameter)
            ?? throw new ArgumentException($"Controller '{_controller.Name}' has no parameter '{parameter}'", nameof(parameter));
        _conditions.Add(new AnimatorCondition(p, mode, threshold));
        _controller.Version++;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To.Name}";
}
