namespace Zolta.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: its own parameter values and, per layer, a
/// current state with its normalised time, and the previous state while a cross-fade runs. Advances once a
/// frame on scaled time (a time scale of 0 freezes it); a disabled animator does not advance.
/// The state a transition goes to is the current state from the moment the transition starts;
/// <see cref="PreviousStateName"/> and <see cref="TransitionWeight"/> describe the fade from the old one.
/// </summary>
public sealed class Animator : Component, IRosterMember
{
    AnimatorController _controller;
    public float Speed = 1f;
    /// <summary>Advance on real time instead (a fade that must run while the game is paused).</summary>
    public bool UseUnscaledTime;

    [field: NoCopy] public event Action<string> StateEntered;

    sealed class LayerRun
    {
        public AnimatorState Current, Previous;
        public double N, PrevN;
        public float FadeElapsed, FadeDuration;
        public bool JustEntered;
        public float Weight;
        public int Generation;
    }

    [NoCopy] AnimatorController _bound;
    [NoCopy] int _boundVersion;
    [NoCopy] double[] _values;
    [NoCopy] LayerRun[] _layers;
    [NoCopy] Dictionary<AnimationClipData, ClipBinding> _bindings;
    [NoCopy] HashSet<string> _warned;
    [NoCopy] int _rosterSlot;

    int IRosterMember.RosterSlot { get => _rosterSlot; set => _rosterSlot = value; }

    /// <summary>The controller to run; setting another one starts it afresh in its default states.</summary>
    public AnimatorController Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bound = null;
        }
    }

    public int LayerCount => Bind() ? _layers.Length : 0;

    public override void OnEnable() => SceneObject.Runtime.GetSystem<AnimationSystem>().Animators.Add(this);
    public override void OnDisable() => SceneObject.Runtime.FindSystem<AnimationSystem>()?.Animators.Remove(this);

    // ---- parameters ----

    public bool HasParameter(string name) => Bind() && _bound.FindParameter(name) != null;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    /// <summary>Raises a trigger; it stays raised until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    public float GetFloat(string name) => (float)Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;
    /// <summary>Whether a trigger is raised and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    void Set(string name, AnimatorParameterType type, double value)
    {
        var p = Param(name, type);
        if (p != null) _values[p.Index] = value;
    }

    double Get(string name, AnimatorParameterType type)
    {
        var p = Param(name, type);
        return p == null ? 0 : _values[p.Index];
    }

    AnimatorParameter Param(string name, AnimatorParameterType type)
    {
        if (!Bind()) return null;
        var p = _bound.FindParameter(name);
        if (p == null)
        {
            WarnOnce(name, "does not exist");
            return null;
        }
        if (p.Type != type)
        {
            WarnOnce(name, "is not a " + type);
            return null;
        }
        return p;
    }

    void WarnOnce(string name, string what)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(name ?? "")) Log.Warning($"Animator on '{Name}': parameter '{name}' {what} in '{_bound.Name}'");
    }

    // ---- states ----

    /// <summary>Jumps straight to a state (no fade), at a normalised time; layer -1 finds the state in any layer.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f) => Enter(state, layer, 0f, normalizedTime, "Play");

    /// <summary>Fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0, float normalizedTime = 0f) =>
        Enter(state, layer, duration, normalizedTime, "CrossFade");

    void Enter(string state, int layer, float duration, float normalizedTime, string op)
    {
        if (!Bind()) return;
        var s = _bound.FindState(state, layer);
        if (s == null)
        {
            Log.Warning($"Animator on '{Name}': {op} found no state '{state}' in '{_bound.Name}'");
            return;
        }
        Begin(_layers[s.Layer], s, duration, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public string GetCurrentStateName(int layer = 0) => Run(layer)?.Current?.Name ?? "";
    public bool IsInState(string name, int layer = 0) => Run(layer)?.Current?.Name == name;
    public float GetNormalizedTime(int layer = 0) => (float)(Run(layer)?.N ?? 0);
    public bool IsInTransition(int layer = 0) => Run(layer)?.Previous != null;

    /// <summary>Weight of the current state against the previous one during a fade: 0 → 1, and 1 when not fading.</summary>
    public float GetTransitionWeight(int layer = 0)
    {
        var l = Run(layer);
        if (l?.Previous == null) return 1f;
        return l.FadeDuration <= 0 ? 1f : MathX.Clamp01(l.FadeElapsed / l.FadeDuration);
    }

    public string GetPreviousStateName(int layer = 0) => Run(layer)?.Previous?.Name ?? "";
    public float TransitionWeight => GetTransitionWeight(0);
    /// <summary>The base layer's state being faded out, or "" when no fade runs.</summary>
    public string PreviousStateName => GetPreviousStateName(0);

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var l = Run(layer);
        return l == null ? default : new AnimatorStateInfo(l.Current, (float)l.N);
    }

    public AnimatorStateInfo GetPreviousStateInfo(int layer = 0)
    {
        var l = Run(layer);
        return l?.Previous == null ? default : new AnimatorStateInfo(l.Previous, (float)l.PrevN);
    }

    public float GetLayerWeight(int layer) => Run(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = Run(layer);
        if (l != null) l.Weight = MathX.Clamp01(weight);
    }

    /// <summary>Back to the default states with default parameter values.</summary>
    public void Rebind()
    {
        _bound = null;
        Bind();
    }

    LayerRun Run(int layer)
    {
        if (!Bind() || layer < 0 || layer >= _layers.Length) return null;
        return _layers[layer];
    }

    // ---- binding ----

    bool Bind()
    {
        var c = _controller;
        if (c == null) return false;
        if (ReferenceEquals(c, _bound) && c.Version == _boundVersion) return true;
        bool same = ReferenceEquals(c, _bound);
        _bound = c;
        _boundVersion = c.Version;

        // The same controller grew: keep what runs and the values set, add what is new.
        var ps = c.Parameters;
        var values = new double[ps.Count];
        int keep = same && _values != null ? Math.Min(_values.Length, values.Length) : 0;
        for (int i = 0; i < values.Length; i++) values[i] = i < keep ? _values[i] : ps[i].DefaultValue;
        _values = values;

        var layers = c.Layers;
        var runs = new LayerRun[layers.Count];
        int keepLayers = same && _layers != null ? Math.Min(_layers.Length, runs.Length) : 0;
        for (int i = 0; i < runs.Length; i++)
        {
            if (i < keepLayers && _layers[i].Current != null)
            {
                runs[i] = _layers[i];
                continue;
            }
            runs[i] = new LayerRun { Weight = i == 0 ? 1f : layers[i].DefaultWeight };
        }
        _layers = runs;
        if (!same) _bindings = null;
        for (int i = 0; i < runs.Length; i++)
            if (runs[i].Current == null && layers[i].DefaultState != null) Begin(runs[i], layers[i].DefaultState, 0f, 0f);
        return true;
    }

    void Begin(LayerRun l, AnimatorState target, float duration, float normalizedTime)
    {
        if (duration > 0f && l.Current != null)
        {
            l.Previous = l.Current;
            l.PrevN = l.N;
            l.FadeElapsed = 0f;
            l.FadeDuration = duration;
        }
        else l.Previous = null;
        l.Current = target;
        l.N = normalizedTime;
        l.JustEntered = true;
        l.Generation++;
        if (StateEntered != null)
        {
            try { StateEntered(target.Name); }
            catch (Exception ex) { Runtime.Report(this, "StateEntered", ex); }
        }
    }

    // ---- the frame ----

    internal void Tick(float dt)
    {
        if (!Bind()) return;
        dt *= Speed;
        if (!(dt > 0f)) return; // a time scale or speed of 0 freezes every layer, transitions included
        var layers = _layers;
        for (int i = 0; i < layers.Length; i++) TickLayer(i, layers[i], dt);
        if (_bound != null) ApplyMotions();
    }

    void TickLayer(int index, LayerRun l, float dt)
    {
        var s = l.Current;
        if (s == null) return;
        int gen = l.Generation;
        double before = l.N;
        double fireFrom = l.JustEntered ? l.N - 1e-9 : l.N;
        l.JustEntered = false;
        l.N += dt * StateSpeed(s) / Len(s);

        if (s._events.Count > 0)
            EventCrossing.Fire(s._events, fireFrom, l.N, 1.0 / Len(s), s.Loop ? 1 : 0, false, 0, SceneObject, s.Name);
        if (s.Motion != null && s.Motion.Events.Count > 0 && s.Motion.Duration > 0)
            EventCrossing.Fire(s.Motion.Events, fireFrom, l.N, 1.0 / s.Motion.Duration, s.Loop ? 1 : 0, false, 0, SceneObject, s.Motion.Name);
        if (gen != l.Generation || !IsActiveAndEnabled) return; // an event changed the state or switched us off

        if (l.Previous != null)
        {
            l.PrevN += dt * StateSpeed(l.Previous) / Len(l.Previous);
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeDuration) l.Previous = null;
        }

        var t = Choose(_bound.Layers[index], l, before);
        if (t == null) return;
        ConsumeTriggers(t);
        Begin(l, t.To, t.Duration, t.Offset);
    }

    AnimatorTransition Choose(AnimatorControllerLayer layer, LayerRun l, double before)
    {
        var s = l.Current;
        if (!s.IgnoresAnyState)
        {
            var any = layer._anyState;
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                if (ReferenceEquals(t.To, s) && !t.CanTransitionToSelf) continue;
                if (Passes(t, s, before, l.N)) return t;
            }
        }
        // A fade in progress is not cut short by the new state's own transitions.
        if (l.Previous != null) return null;
        var own = s._transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], s, before, l.N)) return own[i];
        return null;
    }

    bool Passes(AnimatorTransition t, AnimatorState source, double before, double now)
    {
        var conds = t.Conditions;
        if (t.HasExitTime)
        {
            double e = t.ExitTime;
            if (source.Loop && e < 1)
            {
                // Looping with an exit time inside the cycle: the chance comes once per cycle.
                if (Math.Floor(now - e) <= Math.Floor(before - e)) return false;
            }
            else if (now < e) return false;
        }
        else if (conds.Count == 0) return false; // neither exit time nor a condition: never taken
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            if (!c.Holds(_values[c.Parameter.Index])) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Parameter.Type == AnimatorParameterType.Trigger) _values[conds[i].Parameter.Index] = 0;
    }

    static float StateSpeed(AnimatorState s) => s.Speed;
    static double Len(AnimatorState s) => s.Length > 1e-4f ? s.Length : 1e-4;

    void ApplyMotions()
    {
        var layers = _layers;
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            var cur = l.Current;
            if (cur == null) continue;
            var prev = l.Previous;
            ClipBinding from = null;
            float fromTime = 0f;
            if (prev?.Motion != null)
            {
                from = BindingFor(prev.Motion);
                fromTime = MotionTime(prev, l.PrevN);
                from.Apply(fromTime);
            }
            if (cur.Motion != null)
                BindingFor(cur.Motion).Apply(MotionTime(cur, l.N), prev == null ? 1f : GetTransitionWeight(i), from, fromTime);
        }
    }

    static float MotionTime(AnimatorState s, double n)
    {
        var clip = s.Motion;
        double d = clip.Duration;
        if (!s.Loop) return (float)(Math.Clamp(n, 0, 1) * d);
        if (clip.Wrap == AnimationWrap.PingPong) return clip.TimeAt(n * d);
        double f = n - Math.Floor(n);
        return (float)(f * d);
    }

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
}
