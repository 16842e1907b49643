namespace Zolta.Engine;

/// <summary>
/// Shared, read-mostly animation data built in code: parameters, layers of states and transitions.
/// Many <see cref="Animator"/>s may run one controller; each keeps its own parameter values and states.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> _parameters = new();
    readonly Dictionary<string, AnimatorParameter> _paramByName = new(StringComparer.Ordinal);
    readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorControllerLayer("Base Layer", 0));
    }

    public string Name { get; }
    /// <summary>Bumped on every structural change so running animators pick it up.</summary>
    public int Version { get; internal set; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    /// <summary>The default state of the base layer.</summary>
    public AnimatorState DefaultState
    {
        get => _layers[0].DefaultState;
        set => SetDefaultState(value);
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, double defaultValue = 0)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name", nameof(name));
        if (_paramByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'", nameof(name));
        var p = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _paramByName[name] = p;
        Version++;
        return p;
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, bool defaultValue) =>
        AddParameter(name, type, defaultValue ? 1 : 0);

    public AnimatorParameter FindParameter(string name) =>
        name != null && _paramByName.TryGetValue(name, out var p) ? p : null;

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorControllerLayer(name, _layers.Count) { DefaultWeight = weight };
        _layers.Add(l);
        Version++;
        return l;
    }

    public AnimatorControllerLayer GetLayer(int index) => index >= 0 && index < _layers.Count ? _layers[index] : null;

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < _layers.Count; i++) if (_layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>Adds a state to a layer (layers up to that index are created); the first state of a layer is its default.</summary>
    public AnimatorState AddState(string name, float length = 1, bool loop = true, float speed = 1, int layer = 0)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name", nameof(name));
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        while (_layers.Count <= layer) AddLayer("Layer " + _layers.Count);
        var l = _layers[layer];
        if (l._byName.ContainsKey(name)) throw new ArgumentException($"Layer '{l.Name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(name, length, loop, speed, layer, l._states.Count);
        l._states.Add(s);
        l._byName[name] = s;
        l.DefaultState ??= s;
        Version++;
        return s;
    }

    public void SetDefaultState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _layers[state.Layer].DefaultState = state;
        Version++;
    }

    /// <summary>
    /// Adds a transition between states named in one layer; <paramref name="from"/> null means any state.
    /// Without a layer, the layer is the one holding the target.
    /// </summary>
    public AnimatorTransition AddTransition(string from, string to, float duration = 0.1f, bool hasExitTime = false,
        float exitTime = 1f, int layer = -1)
    {
        var target = FindState(to, layer) ?? throw new ArgumentException($"Controller '{Name}' has no state '{to}'", nameof(to));
        var l = _layers[target.Layer];
        AnimatorState source = null;
        if (from != null)
            source = l.FindState(from) ?? throw new ArgumentException($"Layer '{l.Name}' has no state '{from}'", nameof(from));
        var t = new AnimatorTransition(this, source, target, duration, hasExitTime, exitTime);
        if (source == null) l._anyState.Add(t);
        else source._transitions.Add(t);
        Version++;
        return t;
    }

    /// <summary>A state by name in one layer, or in the first layer that has it when <paramref name="layer"/> is negative.</summary>
    public AnimatorState FindState(string name, int layer = -1)
    {
        if (layer >= 0) return layer < _layers.Count ? _layers[layer].FindState(name) : null;
        for (int i = 0; i < _layers.Count; i++)
        {
            var s = _layers[i].FindState(name);
            if (s != null) return s;
        }
        return null;
    }

    public override string ToString() => $"AnimatorController({Name})";
}
