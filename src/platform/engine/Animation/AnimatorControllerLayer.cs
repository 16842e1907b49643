namespace Zolta.Engine;

/// <summary>A state machine of its own inside a controller; layer 0 is the base layer.</summary>
public sealed class AnimatorControllerLayer
{
    internal readonly List<AnimatorState> _states = new();
    internal readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> _anyState = new();

    internal AnimatorControllerLayer(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }
    public int Index { get; }
    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState DefaultState { get; set; }
    /// <summary>How much this layer's pose counts over the layers below (posers decide what that means).</summary>
    public float DefaultWeight { get; set; } = 1f;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorState FindState(string name)
    {
        if (name == null) return null;
        if (_byName.TryGetValue(name, out var s)) return s;
        // "Layer.State" names the state of this layer by its full path.
        int dot = name.LastIndexOf('.');
        if (dot > 0 && string.CompareOrdinal(name, 0, Name, 0, dot) == 0 && dot == Name.Length
            && _byName.TryGetValue(name.Substring(dot + 1), out s)) return s;
        return null;
    }
}
