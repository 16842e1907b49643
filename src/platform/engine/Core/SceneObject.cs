/*
 * Holds a scene node's identity, active state and components, and gives game code its entry to
 * lookup, messages, spawning and destruction. Construction links the transform, works out the
 * active state and only then registers with the current runtime. Parent links live in Transform,
 * so hierarchy queries and active-state refreshes walk its parent and children, and
 * Transform.SetParent reports back through OnParentChanged. Scene-wide queries and spawning go to
 * the current runtime, while component events and destruction go to the runtime the object was
 * created in.
 */
using System.Numerics;

namespace Zolta.Engine;

/// <summary>A named object in the scene: a transform, a tag, a layer, an active flag and its components.</summary>
public sealed class SceneObject
{
    public string Name;
    public string Tag = "Untagged";
    int _layer;
    bool _activeSelf = true;
    /// <summary>
    /// Cached from this object's own flag and its parent's cached value, so a read needs no walk up
    /// the tree. It stays right only if RefreshActive runs after a change of flag or parent.
    /// </summary>
    bool _activeInHierarchy;
    internal bool _destroyed, _destroyQueued, _persistent, _registered;
    /// <summary>
    /// Kept in the order of adding: GetComponent returns the first match, and the generic Spawn
    /// finds its result by index. An entry may already be destroyed, so readers check _destroyed.
    /// </summary>
    internal readonly List<Component> _components = new();
    internal Runtime _runtime;

    public Transform Transform { get; }
    public Runtime Runtime => _runtime;

    /// <summary>Creates an object in the running scene (under a parent if given).</summary>
    public SceneObject(string name = "Object", Transform parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        _runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        // AddChildRaw does not call OnParentChanged, so the active state has to be computed after
        // this link and before Register is given the object.
        if (parent != null) parent.AddChildRaw(Transform);
        _activeInHierarchy = ComputeActiveInHierarchy();
        _runtime.Register(this);
    }

    public static SceneObject Create(string name, Transform parent = null) => new(name, parent);

    public int Layer
    {
        get => _layer;
        set
        {
            // The clamp keeps the shift below within 32 bits: 40 becomes 31 and -1 becomes 0.
            _layer = Math.Clamp(value, 0, 31);
            // Colliders posed on demand are looked for by their group's layers.
            var g = Transform._group;
            // Adds the new bit and leaves the earlier ones set: a mask of 8 (layer 3) becomes 40
            // when this object moves to layer 5.
            if (g != null) g._layers |= 1 << _layer;
            if (g?._system != null) g._system.NoteMemberLayer(_layer);
        }
    }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// A destroyed object reads as inactive at once, whatever the cached flag still says.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;
    public bool IsDestroyed => _destroyed;
    /// <summary>
    /// Looked up on the root at the time of the call, so an object moved under another root takes
    /// that root's answer.
    /// </summary>
    public bool IsPersistent => Transform.Root.SceneObject._persistent;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf) return false;
        var p = Transform.Parent;
        return p == null || p.SceneObject._activeInHierarchy;
    }

    void RefreshActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now != _activeInHierarchy)
        {
            // Stored before the children are visited, because each child computes its state from
            // its parent's stored value. When a parent goes off, a child whose own flag is on
            // turns false and is reported; a child already off by its own flag stays false and is
            // not.
            _activeInHierarchy = now;
            _runtime.OnObjectActiveChanged(this, now);
        }
        foreach (var c in Transform.Children) c.SceneObject.RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor. The cast rejects a type that is not a
        // Component, but only after its constructor has run.
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // Owner and type info are filled in before the runtime hears of the component, so they can
        // be read from OnComponentAdded onwards; SendMessage uses _info without a null check.
        c._owner = this;
        c._info = ComponentTypeInfo.Get(c.GetType());
        _components.Add(c);
        _runtime.OnComponentAdded(c);
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c._destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T result) where T : class => (result = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c._destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets CollectInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (!c._destroyed && c is T t) into.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in Transform.Children)
        {
            var r = ch.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var ch in Transform.Children) ch.SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// The walk starts with this object's own components and ignores active state all the way up.
    /// </summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var r = t.SceneObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    // ---- messages by name ----

    /// <summary>
    /// Calls the argument-less operation with that name on every component of this object.
    /// No receiver is an error report; the call itself never throws.
    /// </summary>
    public bool SendMessage(string methodName, bool requireReceiver = true)
    {
        if (_destroyed) { Log.Error($"SendMessage {methodName}: '{Name}' is destroyed"); return false; }
        bool any = false;
        // Indexed, with Count read again each round, so a called method may add components; a
        // foreach would throw when the list changed.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._destroyed) continue;
            var m = c._info.FindMethod(methodName);
            if (m == null) continue;
            // Set before the call, so a method that throws still counts as a receiver: the error
            // is logged, the next component gets its turn and the result is true.
            any = true;
            try { m.Invoke(c, null); }
            catch (Exception ex) { Log.Exception($"{c.GetType().Name}.{methodName} on '{Name}'", ex); }
        }
        if (!any && requireReceiver) Log.Error($"SendMessage {methodName} has no receiver on '{Name}'");
        return any;
    }

    // ---- scene-wide queries (active objects only) ----

    public static SceneObject Find(string name) => Runtime.Current.FindByName(name);
    public static SceneObject FindWithTag(string tag) => Runtime.Current.FindByTag(tag);
    public static SceneObject[] FindAllWithTag(string tag) => Runtime.Current.FindAllByTag(tag);
    public static T FindFirst<T>() where T : class => Runtime.Current.FindFirst<T>();
    public static T[] FindAll<T>() where T : class => Runtime.Current.FindAll<T>();

    /// <summary>Sends a message by name to the active scene object with that name; a missing object is an error report.</summary>
    public static bool SendMessageTo(string objectName, string methodName)
    {
        var o = Find(objectName);
        if (o == null) { Log.Error($"SendMessage {methodName}: no object named '{objectName}' in the scene"); return false; }
        return o.SendMessage(methodName);
    }

    // ---- spawning and destroying ----

    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform parent = null) =>
        Runtime.Current.Spawn(template, position, rotation, parent, true);

    public static SceneObject Spawn(SceneObject template, Transform parent = null) =>
        Runtime.Current.Spawn(template, default, default, parent, false);

    public static T Spawn<T>(T templateComponent, Vector3 position, Quaternion rotation, Transform parent = null) where T : Component
    {
        var copy = Spawn(templateComponent.SceneObject, position, rotation, parent);
        // Relies on the copy holding its components in the template's order: a template component
        // at index 2 is returned as the copy's component at index 2.
        int idx = templateComponent.SceneObject._components.IndexOf(templateComponent);
        return (T)copy._components[idx];
    }

    /// <summary>Destroys at the end of this frame, or after the delay in scaled seconds.</summary>
    public static void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (!obj.IsAlive()) return;
        // Queued with the object's own runtime, which need not be the current one.
        obj._runtime.QueueDestroy(obj, delaySeconds);
    }

    public static void Destroy(Component c, float delaySeconds = 0f)
    {
        if (!c.IsAlive()) return;
        c._owner._runtime.QueueDestroy(c, delaySeconds);
    }

    /// <summary>The object's root survives scene loads.</summary>
    public static void Persist(SceneObject obj)
    {
        if (!obj.IsAlive()) return;
        // The flag goes on the root as it is now; IsPersistent reads it back from there.
        obj.Transform.Root.SceneObject._persistent = true;
    }

    public override string ToString() => $"SceneObject({Name})";
}
