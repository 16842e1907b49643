/*
 * Drives one game's frame loop and owns the lists that decide which component callbacks run and
 * when. Components come in through OnComponentAdded, are awoken by Activate, put in the per-phase
 * lists by Enable, started by ProcessStarts and then called by RunList. Disabling and destroying
 * only set flags while a pass runs, and Compact drops the dead entries later, so a pass can go
 * over its list by index. Spawn and PerformLoad wrap their work in BeginBuild and EndBuild so that
 * Awake waits until the whole hierarchy or scene is built. Scene requests are only noted during
 * the frame and carried out in EndFrame, after the queued destroys.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Zolta.Engine;

/// <summary>
/// One running game: its objects, clocks, sequences, systems and scene. The host calls
/// <see cref="Tick"/> (input → physics steps → sequences and delayed calls → Update → LateUpdate),
/// draws, then calls <see cref="EndFrame"/> (end-of-frame waits, destroys, scene load).
/// Headless callers use <see cref="Step"/>. Inside a phase, systems run in <see cref="SystemOrder"/> and
/// components by their declared <see cref="RunOrderAttribute"/>, then in the order they were enabled.
/// </summary>
public sealed class Runtime : IDisposable
{
    // Each flow of control (the host's main thread, a test, the tasks they start) has its own current runtime,
    // so runtimes running side by side in one process never see each other.
    static readonly AsyncLocal<Runtime> _current = new();

    public static Runtime Current
    {
        // An AsyncLocal value flows into tasks started after it was set, but a value set inside an
        // async method does not flow back to its caller. Code that uses the static services
        // outside Tick and EndFrame may therefore need MakeCurrent first.
        get => _current.Value;
        private set => _current.Value = value;
    }

    public readonly TimeState TimeState = new();
    /// <summary>This runtime's ambient light, fog and sky (what <see cref="RenderSettings"/> reads and writes).</summary>
    public readonly SceneLook Look = new();
    /// <summary>This runtime's scene builders and build table (what <see cref="SceneRegistry"/> reads and writes).</summary>
    public readonly SceneTable SceneTable = SceneTable.CopyOf(SceneRegistry.Defaults);
    internal readonly Scheduler Scheduler;
    internal readonly Invoker Invoker;

    /// <summary>
    /// Destroyed objects stay here until Compact runs, which is why the find methods test
    /// _destroyed on each entry.
    /// </summary>
    readonly List<SceneObject> _all = new();
    readonly PhaseList _updates = new(), _fixedUpdates = new(), _lateUpdates = new();
    /// <summary>
    /// Components enabled but not yet started. Their _startQueued flag keeps one from being queued
    /// twice.
    /// </summary>
    readonly List<Component> _startQueue = new();
    /// <summary>
    /// Components added while a build is open. The outermost EndBuild awakens them in the order
    /// they were added.
    /// </summary>
    readonly List<Component> _pendingAwake = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    /// <summary>
    /// Exactly one of obj and comp is set in an entry. The due time is in GameTime, so a time scale
    /// of zero holds these destroys back.
    /// </summary>
    readonly List<(double due, SceneObject obj, Component comp)> _timedDestroys = new();
    readonly List<EngineSystem> _systems = new();
    readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    readonly List<SceneLoadOperation> _asyncLoads = new();
    /// <summary>
    /// Counts nested builds, so a Spawn inside a scene builder does not awaken the half-built scene
    /// around it.
    /// </summary>
    int _buildDepth;
    bool _needsCompact;
    // Only a destroyed object needs the walk over every object; disabling a component (pools do it every
    // frame) only touches the callback lists.
    bool _objectsDestroyed;
    /// <summary>
    /// Null means no load is waiting. A later request in the same frame replaces an earlier one.
    /// </summary>
    string _pendingScene;
    bool _disposed;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneBuildIndex => SceneTable.BuildIndexOf(ActiveSceneName);
    public int SceneLoadCount { get; private set; }

    /// <summary>Fired before a scene's objects are destroyed (the preference store flushes here).</summary>
    public event Action<string> SceneUnloading;
    public event Action<string> SceneLoaded;

    public Runtime()
    {
        Scheduler = new Scheduler(this);
        Invoker = new Invoker(this);
        Current = this;
    }

    /// <summary>Makes this runtime the one the static services use.</summary>
    public void MakeCurrent() => Current = this;

    public IReadOnlyList<SceneObject> AllObjects => _all;
    public bool IsBuilding => _buildDepth > 0;
    public int RunningSequences => Scheduler.Count;

    // ---- systems ----

    /// <summary>
    /// The order the engine's systems run their hooks in, whichever a scene asks for first: devices are
    /// read before anything else, physics and navigation settle before UI events reach components, and
    /// sound follows the poses animation and effects leave. Other systems run after these, in creation order.
    /// </summary>
    public static readonly IReadOnlyList<Type> SystemOrder = new[]
    {
        typeof(InputSystem), typeof(PhysicsSystem), typeof(NavigationSystem), typeof(UISystem),
        typeof(AnimationSystem), typeof(EffectsSystem), typeof(AudioSystem), typeof(RenderWorld),
    };

    static int SystemRank(Type t)
    {
        // Types not in SystemOrder all get rank 8, the length of the list, which puts them after
        // each listed system.
        for (int i = 0; i < SystemOrder.Count; i++) if (SystemOrder[i] == t) return i;
        return SystemOrder.Count;
    }

    /// <summary>The systems that exist, in the order their hooks run.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        // Runtime is set by the initializer, after the system's constructor body has run, so that
        // constructor cannot use it yet.
        var n = new T { Runtime = this };
        _systemsByType[typeof(T)] = n;
        // Walks back past systems of higher rank. With physics (1) and audio (6) present,
        // navigation (2) starts at index 2, passes audio and is inserted at 1. The strict
        // comparison leaves equal ranks in creation order.
        int rank = SystemRank(typeof(T)), at = _systems.Count;
        while (at > 0 && SystemRank(_systems[at - 1].GetType()) > rank) at--;
        _systems.Insert(at, n);
        return n;
    }

    /// <summary>
    /// Unlike GetSystem this creates nothing, so null means no code has asked for that system yet.
    /// </summary>
    public T FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- frame ----

    public void Tick(float realDelta)
    {
        Current = this;
        var t = TimeState;
        if (realDelta < 0) realDelta = 0;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDelta;
        t.RealTime += realDelta;
        // Only game time is capped. RealTime and UnscaledDeltaTime take the full delta, so after a
        // long hitch game time falls behind real time.
        float capped = MathF.Min(realDelta, t.MaximumDeltaTime);
        t.DeltaTime = capped * t.TimeScale;
        t.GameTime += t.DeltaTime;

        // The system loops go by index because a hook may call GetSystem, which inserts into this
        // list and would make a foreach throw.
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], FramePhase.BeginFrame, 0f);
        ProcessStarts();

        // Physics steps from scaled time, capped; when the cap is hit the debt is dropped.
        t.Accumulator += t.DeltaTime;
        int steps = 0;
        // The 1e-9 lets a step run when rounding leaves the sum a hair short. With a step of 0.02
        // and 0.05 accumulated, two steps run and 0.01 carries over to the next frame.
        while (t.Accumulator >= t.FixedDeltaTime - 1e-9 && steps < t.MaxStepsPerFrame)
        {
            t.Accumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            // Repeated in each step because RunList skips components that have not started, and an
            // earlier step may have enabled new ones.
            ProcessStarts();
            RunList(_fixedUpdates, FramePhase.FixedUpdate);
            // Systems step after the components' FixedUpdate, so they work with what those
            // callbacks just set. The scheduler's fixed tick comes last and sees the result of the
            // step.
            for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], FramePhase.FixedStep, t.FixedDeltaTime);
            Scheduler.TickFixed();
            t.InFixedStep = false;
            steps++;
        }
        // This also applies when the frame needed exactly the maximum. With a limit of 3, a step
        // of 0.02 and 0.07 accumulated, the 0.01 left over is dropped too.
        if (steps >= t.MaxStepsPerFrame) t.Accumulator = 0;
        t.StepsLastFrame = steps;

        Scheduler.Tick();
        Invoker.Tick();
        // This only moves due entries to the destroy queues, so their targets still get this
        // frame's Update and LateUpdate.
        TickTimedDestroys();
        TickAsyncLoads();
        // Starts what the fixed steps, sequences and delayed calls enabled, so it gets its first
        // Update this frame. Components first enabled during Update wait for the next Tick.
        ProcessStarts();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], FramePhase.BeforeUpdate, 0f);
        RunList(_updates, FramePhase.Update);
        RunList(_lateUpdates, FramePhase.LateUpdate);
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], FramePhase.AfterLateUpdate, 0f);
    }

    public void EndFrame()
    {
        Current = this;
        Scheduler.TickEndOfFrame();
        for (int i = 0; i < _systems.Count; i++) SafeSystem(_systems[i], FramePhase.EndOfFrame, 0f);
        // Destroys come before the load, so objects already queued get their callbacks while their
        // own scene is still active.
        ProcessDestroys();
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            // Cleared before the load, so a request made by a scene builder or a SceneLoaded
            // handler survives and is carried out at the end of the next frame.
            _pendingScene = null;
            PerformLoad(name);
        }
        if (_needsCompact) Compact();
    }

    /// <summary>One whole frame without drawing.</summary>
    public void Step(float realDelta)
    {
        Tick(realDelta);
        EndFrame();
    }

    /// <summary>Told what each system hook and each component callback cost (benchmarks set it; null in play).</summary>
    public IFrameProbe Probe { get; set; }

    /// <summary>
    /// Calls one phase on each started, enabled component. The pass relies on the list not getting
    /// shorter meanwhile: Disable leaves entries in place, and only Compact, run from EndFrame or a
    /// scene load, removes them.
    /// </summary>
    void RunList(PhaseList phaseList, FramePhase phase)
    {
        phaseList.SortIfNeeded();
        var list = phaseList.Items;
        // Components enabled during the pass are appended and wait for the next one.
        int n = list.Count;
        var probe = Probe;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Checked per entry because an earlier callback in the same pass may have disabled or
            // destroyed this component.
            if (!c._inLoop || !c._started || c._destroyed) continue;
            long t0 = probe != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try
            {
                switch (phase)
                {
                    case FramePhase.Update: c.Update(); break;
                    case FramePhase.FixedUpdate: c.FixedUpdate(); break;
                    case FramePhase.LateUpdate: c.LateUpdate(); break;
                    // Thrown inside the try, so it ends up logged against the component and does
                    // not reach the caller.
                    default: throw new ArgumentOutOfRangeException(nameof(phase), phase, "not a component phase");
                }
            }
            catch (Exception ex) { Report(c, phase.ToString(), ex); }
            // Reported even when the callback threw. The cost is in Stopwatch ticks, to be divided
            // by Stopwatch.Frequency for seconds.
            probe?.Spent(phase, c, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        }
    }

    /// <summary>
    /// Runs one hook and logs what it throws, so a failing system does not stop the ones after it.
    /// Only FixedStep uses dt; the other phases pass 0.
    /// </summary>
    void SafeSystem(EngineSystem s, FramePhase phase, float dt)
    {
        var probe = Probe;
        long t0 = probe != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        try
        {
            switch (phase)
            {
                case FramePhase.BeginFrame: s.BeginFrame(); break;
                case FramePhase.FixedStep: s.FixedStep(dt); break;
                case FramePhase.BeforeUpdate: s.BeforeUpdate(); break;
                case FramePhase.AfterLateUpdate: s.AfterLateUpdate(); break;
                case FramePhase.EndOfFrame: s.EndOfFrame(); break;
                default: throw new ArgumentOutOfRangeException(nameof(phase), phase, "not a system phase");
            }
        }
        catch (Exception ex) { Log.Exception($"engine system {s.GetType().Name}", ex); }
        probe?.Spent(phase, s, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    /// <summary>The components of one phase, kept in declared order (stable: equal orders stay in enable order).</summary>
    sealed class PhaseList
    {
        public readonly List<Component> Items = new();
        bool _unsorted;
        /// <summary>Live components of this phase, on or off: the list is kept that long, so switching pooled ones on in play grows nothing.</summary>
        int _known;

        /// <summary>
        /// Called once when a component is added, even if it is off, and undone by Release through
        /// ReleasePhases when it is destroyed. Both must test the same phase flags or the count
        /// drifts.
        /// </summary>
        public void Reserve()
        {
            _known++;
            if (Items.Capacity < _known) Items.EnsureCapacity(_known);
        }

        public void Release() { if (_known > 0) _known--; }

        public void Add(Component c)
        {
            // Comparing with the last item is enough: while each new order is at least the last
            // one, the list stays sorted. The flag then waits for the next pass, so a running pass
            // is never reordered by an Add.
            if (Items.Count > 0 && Items[^1]._info.Order > c._info.Order) _unsorted = true;
            Items.Add(c);
        }

        // An insertion sort: the list is sorted but for the few components enabled since the last pass.
        public void SortIfNeeded()
        {
            if (!_unsorted) return;
            _unsorted = false;
            for (int i = 1; i < Items.Count; i++)
            {
                var c = Items[i];
                int order = c._info.Order, j = i - 1;
                if (Items[j]._info.Order <= order) continue;
                // Shifts larger orders right until the place is found. Orders 0, 0, 5, 1 become 0,
                // 0, 1, 5: the 5 moves over and the second 0 stops the walk. Using > and not >=
                // keeps equal orders in enable order.
                while (j >= 0 && Items[j]._info.Order > order) { Items[j + 1] = Items[j]; j--; }
                Items[j + 1] = c;
            }
        }
    }

    internal static void Report(Component c, string callback, Exception ex) =>
        Log.Exception($"{c.GetType().Name}.{callback} on '{c.Name}'", ex);

    void ProcessStarts()
    {
        if (_startQueue.Count == 0) return;
        // Count is read on each turn, so components that a Start enables are appended and started
        // in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks, so a component skipped here for being inactive can be
            // queued again by Enable.
            c._startQueued = false;
            if (c._started || c._destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it is enabled
            // Set before the call, so a Start that throws is logged once and not retried, and the
            // component still gets its updates.
            c._started = true;
            try { c.Start(); }
            catch (Exception ex) { Report(c, "Start", ex); }
        }
        _startQueue.Clear();
    }

    // ---- lifecycle ----

    internal void Register(SceneObject o)
    {
        o._registered = true;
        _all.Add(o);
    }

    /// <summary>Builds many objects at once: Awake runs after the last of them exists (and its fields are set).</summary>
    public void Build(Action build)
    {
        // If the action throws, the finally still closes the build, what was already added is
        // awoken, and the exception goes on to the caller.
        BeginBuild();
        try { build(); }
        finally { EndBuild(); }
    }

    /// <summary>
    /// Each call needs a matching EndBuild, best in a finally: while the depth stays above zero, no
    /// added component is awoken.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Brings the depth back to zero after an unmatched EndBuild, which would otherwise leave
        // it at -1 and make the next BeginBuild count as no build at all.
        _buildDepth = 0;
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            // An Awake may itself build, which runs this loop again from the start and empties the
            // list. The _awoken test keeps the components already handled from being activated
            // twice, and the outer loop then finds nothing left.
            if (c._destroyed || c._awoken) continue;
            // Components on inactive objects are dropped from the list here without Awake.
            // OnObjectActiveChanged awakens them when their object first becomes active.
            if (c._owner.ActiveInHierarchy) Activate(c);
        }
        _pendingAwake.Clear();
    }

    /// <summary>Bumped whenever a component is added or removed anywhere: caches of "who listens" go stale with it.</summary>
    internal int ComponentStamp;

    internal void OnComponentAdded(Component c)
    {
        ComponentStamp++;
        if (c._info.HasUpdate) _updates.Reserve();
        if (c._info.HasFixedUpdate) _fixedUpdates.Reserve();
        if (c._info.HasLateUpdate) _lateUpdates.Reserve();
        // During a build the component is only noted, as its fields and its object's pose may not
        // be set yet.
        if (_buildDepth > 0) { _pendingAwake.Add(c); return; }
        if (c._owner.ActiveInHierarchy) Activate(c);
    }

    void Activate(Component c)
    {
        if (!c._awoken)
        {
            // Set before the call, so nothing that Awake triggers can awaken the component a
            // second time.
            c._awoken = true;
            try { c.Awake(); }
            catch (Exception ex) { Report(c, "Awake", ex); }
        }
        // Tested after Awake because Awake may have disabled or destroyed the component or
        // switched its object off.
        if (c._enabled && !c._destroyed && c._owner.ActiveInHierarchy) Enable(c);
    }

    void Enable(Component c)
    {
        // A component disabled earlier in the frame still has its list entries, since removal
        // waits for Compact. Setting the flag brings them back to life; adding it again would make
        // it run twice per pass.
        if (c._listed) c._inLoop = true;
        else
        {
            c._listed = true;
            c._inLoop = true;
            if (c._info.HasUpdate) _updates.Add(c);
            if (c._info.HasFixedUpdate) _fixedUpdates.Add(c);
            if (c._info.HasLateUpdate) _lateUpdates.Add(c);
        }
        try { c.OnEnable(); }
        catch (Exception ex) { Report(c, "OnEnable", ex); }
        // Once _started is set the component is not queued again, so Start runs once in its life
        // however often it is enabled.
        if (!c._started && !c._startQueued && !c._destroyed)
        {
            c._startQueued = true;
            _startQueue.Add(c);
        }
    }

    void Disable(Component c)
    {
        // Stops a second OnDisable for a component that is already off, for instance when its
        // object is deactivated and later destroyed.
        if (!c._inLoop) return;
        c._inLoop = false;
        _needsCompact = true;
        try { c.OnDisable(); }
        catch (Exception ex) { Report(c, "OnDisable", ex); }
    }

    /// <summary>
    /// Applies a change of an object's active state to that object's own components. It does not go
    /// down to the children, so it has to be called for each object affected.
    /// </summary>
    internal void OnObjectActiveChanged(SceneObject o, bool active)
    {
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (active)
            {
                if (!c._awoken)
                {
                    if (_buildDepth > 0) continue; // awoken when the build ends
                    Activate(c);
                }
                else if (c._enabled) Enable(c);
            }
            else
            {
                if (c._awoken && c._enabled) Disable(c);
                // Deactivating the object stops its components' sequences. Switching off a single
                // component through OnComponentEnabledChanged does not.
                c.StopAllSequences();
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Before Awake, or on an inactive object, only the flag itself changes. Activate or
        // OnObjectActiveChanged reads it later.
        if (!c._awoken || !c._owner.ActiveInHierarchy) return;
        if (c._enabled) Enable(c); else Disable(c);
    }

    // ---- destroying ----

    internal void QueueDestroy(SceneObject o, float delay)
    {
        // With GameTime at 10 and a delay of 2 the entry falls due at 12. The object is not marked
        // as queued, so an immediate destroy can still overtake the timed one.
        if (delay > 0f) { _timedDestroys.Add((TimeState.GameTime + delay, o, null)); return; }
        if (o._destroyQueued) return;
        o._destroyQueued = true;
        _destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c, float delay)
    {
        if (delay > 0f) { _timedDestroys.Add((TimeState.GameTime + delay, null, c)); return; }
        // Duplicates are allowed here because DestroyComponentNow returns at once for a component
        // already destroyed.
        _componentDestroyQueue.Add(c);
    }

    void TickTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        double now = TimeState.GameTime;
        // Goes backwards so that RemoveAt does not shift entries still to be visited. Destroys due
        // in the same frame are therefore queued last added first.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, obj, comp) = _timedDestroys[i];
            if (due > now + 1e-9) continue;
            _timedDestroys.RemoveAt(i);
            if (obj != null) QueueDestroy(obj, 0f);
            else if (comp != null) QueueDestroy(comp, 0f);
        }
    }

    void ProcessDestroys()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            // The loop picks up component destroys queued by OnDestroy callbacks along the way.
            // Those queued later, while objects are being destroyed, wait for the next EndFrame.
            for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
        }
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
    }

    void ReleasePhases(Component c)
    {
        if (c._info.HasUpdate) _updates.Release();
        if (c._info.HasFixedUpdate) _fixedUpdates.Release();
        if (c._info.HasLateUpdate) _lateUpdates.Release();
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        bool wasEnabled = c._awoken && c._enabled && c._owner.ActiveInHierarchy;
        if (wasEnabled) Disable(c);
        // A component that was never awoken gets no OnDestroy, so each OnDestroy can count on an
        // earlier Awake call.
        if (c._awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { Report(c, "OnDestroy", ex); }
        }
        // Set after the callbacks, so OnDisable and OnDestroy still see a component that is not
        // marked destroyed.
        c._destroyed = true;
        ReleasePhases(c);
        c._inLoop = false;
        c.StopAllSequences();
        Invoker.RemoveFor(c);
        // The owner lives on, so it must let go of the component. DestroyNow leaves the component
        // list alone, since the whole object goes.
        c._owner._components.Remove(c);
        ComponentStamp++;
        _needsCompact = true;
    }

    /// <summary>Destroys at once (scene unloads and end-of-frame destroys use this).</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        var children = o.Transform.Children;
        // Children go first, so a parent's OnDestroy runs after theirs. Going from the last index
        // stays valid if a child that detaches leaves this list.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].SceneObject);
        var comps = o._components;
        bool active = o.ActiveInHierarchy;
        // A pass of its own, so each component on the object has had its OnDisable before the
        // first OnDestroy runs.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (active && c._awoken && c._enabled) Disable(c);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c._awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception ex) { Report(c, "OnDestroy", ex); }
            }
            c._destroyed = true;
            ReleasePhases(c);
            c._inLoop = false;
            c.StopAllSequences();
            Invoker.RemoveFor(c);
        }
        o._destroyed = true;
        o.Transform.DetachForDestroy();
        _needsCompact = true;
        _objectsDestroyed = true;
    }

    void Compact()
    {
        _needsCompact = false;
        // After frames that only disabled components, the walk over all objects is skipped and
        // just the phase lists are cleaned.
        if (_objectsDestroyed)
        {
            _objectsDestroyed = false;
            _all.RemoveAll(static o => o._destroyed);
        }
        CompactList(_updates);
        CompactList(_fixedUpdates);
        CompactList(_lateUpdates);
    }

    /// <summary>
    /// Packs the live entries to the front in their order, then cuts the tail: with A on, B off and
    /// C on, C moves to index 1 and one entry is removed. Clearing _listed on B makes its next
    /// Enable append it afresh.
    /// </summary>
    static void CompactList(PhaseList phaseList)
    {
        var list = phaseList.Items;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c._inLoop && !c._destroyed) list[w++] = c;
            else c._listed = false;
        }
        // A component disabled then enabled again before compaction keeps a single entry.
        list.RemoveRange(w, list.Count - w);
        foreach (var c in list) c._listed = true;
    }

    // ---- finding ----

    internal SceneObject FindByName(string name)
    {
        // Searches in the order objects were registered and returns null when nothing matches. An
        // object queued for destruction is still found until the end of the frame.
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (!o._destroyed && o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    internal SceneObject FindByTag(string tag)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (!o._destroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    internal SceneObject[] FindAllByTag(string tag)
    {
        var r = new List<SceneObject>();
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (!o._destroyed && o.Tag == tag && o.ActiveInHierarchy) r.Add(o);
        }
        return r.ToArray();
    }

    internal T FindFirst<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindAll<T>() where T : class
    {
        var r = new List<T>();
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            o.GetComponents(r);
        }
        return r.ToArray();
    }

    /// <summary>Every live component of a type, active or not (for systems and tests).</summary>
    public void CollectAll<T>(List<T> into, bool includeInactive) where T : class
    {
        // Does not clear the list first, so results are added to what the caller already has in
        // it.
        for (int i = 0; i < _all.Count; i++)
        {
            var o = _all[i];
            if (o._destroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(into);
        }
    }

    // ---- spawning ----

    static readonly Func<object, object> Clone =
        (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
            typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    /// <summary>
    /// Copies a template with its children and components. The objects are copied first because the
    /// components need the full map to redirect their references, and the pose is set before
    /// EndBuild so that Awake sees the final one.
    /// </summary>
    internal SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform parent, bool setPose)
    {
        var objMap = new Dictionary<SceneObject, SceneObject>();
        var compMap = new Dictionary<Component, Component>();
        BeginBuild();
        SceneObject root;
        try
        {
            root = CopyHierarchy(template, null, objMap);
            CopyComponents(template, objMap, compMap);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (setPose)
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
            else if (parent == null)
            {
                // Without a parent or a given pose, the copy takes the template's world pose as
                // its own. A template of local scale 1 under a parent of scale 2 gives a root of
                // scale 2. With a parent, the template's local pose is kept instead.
                root.Transform.LocalPosition = template.Transform.Position;
                root.Transform.LocalRotation = template.Transform.Rotation;
                root.Transform.LocalScale = template.Transform.LossyScale;
            }
        }
        finally { EndBuild(); }
        return root;
    }

    SceneObject CopyHierarchy(SceneObject src, Transform parent, Dictionary<SceneObject, SceneObject> map)
    {
        var copy = new SceneObject(src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        // Done before any component is attached, so switching the copy off triggers no component
        // callbacks.
        copy.SetActive(src.ActiveSelf);
        var t = copy.Transform;
        t.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        t.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        foreach (var ch in src.Transform.Children)
            if (!ch.SceneObject._destroyed) CopyHierarchy(ch.SceneObject, t, map);
        return copy;
    }

    void CopyComponents(SceneObject src, Dictionary<SceneObject, SceneObject> objMap, Dictionary<Component, Component> compMap)
    {
        var pairs = new List<(Component from, Component to)>();
        foreach (var (from, to) in objMap)
        {
            foreach (var c in from._components)
            {
                if (c._destroyed) continue;
                // A memberwise clone runs no constructor and copies references as they are, so
                // until RemapField runs the copy still points at the template's objects and lists.
                var n = (Component)Clone(c);
                // The flags describe the template's life, not the copy's. A copied _awoken would
                // skip Awake, and a copied _listed would keep the component out of the phase
                // lists. _enabled is kept on purpose of the copy matching its template.
                n._owner = null; n._awoken = n._started = n._destroyed = n._startQueued = n._inLoop = n._listed = false;
                n._sequences = null;
                compMap[c] = n;
                pairs.Add((c, n));
            }
        }
        // Starts only after all components are cloned, so two that refer to each other both find
        // their counterpart in compMap.
        foreach (var (_, n) in pairs)
            foreach (var f in n._info.Fields) RemapField(f, n, objMap, compMap);
        foreach (var (from, n) in pairs)
        {
            var owner = objMap[from._owner];
            // Attached once all fields are redirected, so whatever attaching sets off finds a
            // finished component.
            owner.Attach(n);
        }
    }

    static void RemapField(FieldInfo f, Component n, Dictionary<SceneObject, SceneObject> objMap, Dictionary<Component, Component> compMap)
    {
        if (f.IsDefined(typeof(NoCopyAttribute), false))
        {
            // A field marked NoCopy starts at its type's default: zeroed for a value type, null
            // for a reference.
            f.SetValue(n, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            return;
        }
        // The memberwise clone already copied these. References held inside a struct are not
        // looked at, so they keep their targets.
        if (f.FieldType.IsValueType || f.FieldType == typeof(string)) return;
        var v = f.GetValue(n);
        if (v == null) return;
        var mapped = MapValue(v, objMap, compMap, true);
        if (!ReferenceEquals(mapped, v)) f.SetValue(n, mapped);
    }

    /// <summary>
    /// Redirects references that point inside the template to their copies and leaves those
    /// pointing outside alone. A component that refers to a child gets the copied child, while one
    /// that refers to an object elsewhere shares it. Elements are mapped with cloneContainers
    /// false, so a list inside a list stays shared.
    /// </summary>
    static object MapValue(object v, Dictionary<SceneObject, SceneObject> objMap, Dictionary<Component, Component> compMap, bool cloneContainers)
    {
        switch (v)
        {
            case SceneObject o: return objMap.TryGetValue(o, out var no) ? no : o;
            case Transform t: return objMap.TryGetValue(t.SceneObject, out var nt) ? nt.Transform : t;
            case Component c: return compMap.TryGetValue(c, out var nc) ? nc : c;
            case ISpawnCopy sc when cloneContainers: return sc.CopyForSpawn();
            case Array a when cloneContainers:
            {
                var copy = (Array)a.Clone();
                var et = a.GetType().GetElementType()!;
                if (IsEngineRef(et))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null) copy.SetValue(MapValue(e, objMap, compMap, false), i);
                    }
                return copy;
            }
            case IList list when cloneContainers && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is passed as the capacity, so filling the copy does not grow it.
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                var et = v.GetType().GetGenericArguments()[0];
                bool map = IsEngineRef(et);
                foreach (var e in list) copy.Add(map && e != null ? MapValue(e, objMap, compMap, false) : e);
                return copy;
            }
            // Other reference types, such as dictionaries and plain classes, end up shared between
            // the template and its copies unless they implement ISpawnCopy.
            default: return v;
        }
    }

    /// <summary>
    /// Judges by the declared element type. Object is included because such elements may hold
    /// engine references; an interface type is not matched, so its elements are copied as they are.
    /// </summary>
    static bool IsEngineRef(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    // ---- scenes ----

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void RequestLoad(string sceneName)
    {
        // An unknown name leaves a request made earlier in the frame in place.
        if (!SceneTable.Has(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not registered");
            return;
        }
        _pendingScene = sceneName;
    }

    public SceneLoadOperation RequestLoadAsync(string sceneName)
    {
        // Timed by RealTime, so a paused game still loads. For an unknown name the operation is
        // returned but not queued, so its progress stays 0 and IsDone stays false.
        var op = new SceneLoadOperation(sceneName, TimeState.RealTime);
        if (!SceneTable.Has(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not registered");
            return op;
        }
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Seconds of real time an asynchronous load takes before it activates.</summary>
    public float AsyncLoadSeconds = 0.6f;

    void TickAsyncLoads()
    {
        for (int i = _asyncLoads.Count - 1; i >= 0; i--)
        {
            var op = _asyncLoads[i];
            double elapsed = TimeState.RealTime - op.StartedAt;
            float p = AsyncLoadSeconds <= 0 ? 1f : (float)(elapsed / AsyncLoadSeconds);
            // At 0.6 seconds for a load, 0.3 elapsed gives p = 0.5 and a progress of 0.45. It
            // stops at 0.9 until PerformLoad completes the operation, and stays there while
            // AllowSceneActivation is false.
            op.Progress = MathF.Min(0.9f, p * 0.9f);
            if (p >= 1f && op.AllowSceneActivation)
            {
                _asyncLoads.RemoveAt(i);
                _pendingScene = op.SceneName;
                _pendingAsync = op;
            }
        }
    }

    /// <summary>
    /// Set together with _pendingScene by an asynchronous load, so that PerformLoad knows which
    /// operation to complete.
    /// </summary>
    SceneLoadOperation _pendingAsync;

    /// <summary>Loads a scene immediately (tests and the host's first scene).</summary>
    public void LoadSceneNow(string sceneName)
    {
        if (!SceneTable.Has(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not registered");
            return;
        }
        // Runs inside the call: the old scene's objects are destroyed and the new ones awoken
        // before it returns.
        PerformLoad(sceneName);
    }

    /// <summary>
    /// Swaps scenes in a fixed order: announce the unload, destroy, compact, build, then announce
    /// the load. Exceptions from handlers, systems and the builder are logged, so each stage still
    /// runs after a failed one.
    /// </summary>
    void PerformLoad(string name)
    {
        var previous = ActiveSceneName;
        try { SceneUnloading?.Invoke(previous); } catch (Exception ex) { Log.Exception("scene unloading handler", ex); }
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try { s.SceneUnloading(previous); } catch (Exception ex) { Log.Exception($"engine system {s.GetType().Name}", ex); }
        }
        var roots = new List<SceneObject>();
        // Collected first because DestroyNow runs callbacks that may register objects, which would
        // break a foreach over _all. Only the root's _persistent flag counts: children stay or go
        // with their root.
        foreach (var o in _all) if (!o._destroyed && o.Transform.Parent == null && !o._persistent) roots.Add(o);
        foreach (var o in roots) DestroyNow(o);
        // Drops timed destroys whose target went with the old scene. Those aimed at persistent
        // objects keep their due time.
        foreach (var (_, obj, comp) in _timedDestroys.ToArray())
            if ((obj != null && obj._destroyed) || (comp != null && comp._destroyed)) _timedDestroys.RemoveAll(x => x.obj == obj && x.comp == comp);
        foreach (var op in _asyncLoads) op.Abandon();
        _asyncLoads.Clear();
        Compact();
        ActiveSceneName = name;
        SceneLoadCount++;
        var builder = SceneTable.Get(name);
        BeginBuild();
        try { builder(); }
        catch (Exception ex) { Log.Exception($"building scene '{name}'", ex); }
        finally { EndBuild(); }
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try { s.SceneLoaded(name); } catch (Exception ex) { Log.Exception($"engine system {s.GetType().Name}", ex); }
        }
        if (_pendingAsync != null)
        {
            // Completed after the build and the systems' hooks but before the SceneLoaded event,
            // so its handlers already see IsDone.
            _pendingAsync.Complete();
            _pendingAsync = null;
        }
        try { SceneLoaded?.Invoke(name); } catch (Exception ex) { Log.Exception("scene loaded handler", ex); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var prev = Current;
        // Made current so that OnDisable and OnDestroy callbacks reach this runtime through the
        // static services.
        Current = this;
        // Persistent roots are included here, unlike in a scene load. Systems shut down
        // afterwards, so they are still there for the callbacks.
        foreach (var o in _all.ToArray()) if (!o._destroyed && o.Transform.Parent == null) DestroyNow(o);
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try { s.Shutdown(); } catch (Exception ex) { Log.Exception($"engine system {s.GetType().Name}", ex); }
        }
        Scheduler.StopAll();
        // Gives the caller back the runtime it was using, or null if that was this one.
        Current = prev == this ? null : prev;
    }
}

/// <summary>An asynchronous scene load: progress runs 0 → 0.9 while loading, 1 and done once the scene is in.</summary>
public sealed class SceneLoadOperation : IAwaitable
{
    internal SceneLoadOperation(string name, double startedAt) { SceneName = name; StartedAt = startedAt; }

    public string SceneName { get; }
    internal double StartedAt;
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public bool AllowSceneActivation { get; set; } = true;

    internal void Complete() { Progress = 1f; IsDone = true; }
    internal void Abandon() { }
}
