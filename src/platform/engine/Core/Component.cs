using System.Collections;

namespace Zolta.Engine;

/// <summary>Fields so marked are not copied when a template is spawned; the copy starts with the default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute { }

/// <summary>
/// Base of everything attached to a scene object.
/// Execution order: Awake (once, when the object is first active; during a scene build, after the whole
/// scene exists) → OnEnable → Start (once, before the first Update or FixedUpdate) → FixedUpdate per physics
/// step / Update per frame / LateUpdate after all updates → OnDisable → OnDestroy.
/// An exception in any of them is reported with the object's name and ends only that call.
/// </summary>
public abstract class Component
{
    internal SceneObject _owner;
    internal bool _enabled = true;
    internal bool _awoken, _started, _destroyed, _startQueued;
    internal bool _inLoop, _listed;
    internal List<Sequence> _sequences;
    internal ComponentTypeInfo _info;

    public SceneObject SceneObject => _owner;
    public Transform Transform => _owner.Transform;
    public string Name => _owner?.Name;
    public string Tag => _owner?.Tag;

    /// <summary>Disabled components get no Update, FixedUpdate or LateUpdate.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            _owner?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !_destroyed && _enabled && _owner != null && _owner.ActiveInHierarchy;
    public bool IsDestroyed => _destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    public T GetComponent<T>() where T : class => _owner.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _owner.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => _owner.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _owner.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => _owner.CompareTag(tag);

    // ---- timed sequences ----

    /// <summary>Runs the routine at once up to its first wait, then resumes it as its waits end.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var rt = _owner?.Runtime ?? Runtime.Current;
        return rt.Scheduler.Start(this, routine);
    }

    /// <summary>Starts the routine declared on this component under that name (no arguments).</summary>
    public Sequence StartSequence(string methodName)
    {
        var m = _info.FindRoutine(methodName);
        if (m == null)
        {
            Log.Error($"{GetType().Name} on '{Name}' has no sequence named {methodName}");
            return null;
        }
        var s = StartSequence((IEnumerator)m.Invoke(this, null));
        if (s != null) s.MethodName = methodName;
        return s;
    }

    public void StopSequence(Sequence sequence) => sequence?.Stop();

    public void StopSequence(string methodName)
    {
        if (_sequences == null) return;
        for (int i = _sequences.Count - 1; i >= 0; i--)
            if (_sequences[i].MethodName == methodName) _sequences[i].Stop();
    }

    public void StopAllSequences()
    {
        if (_sequences == null) return;
        for (int i = _sequences.Count - 1; i >= 0; i--) _sequences[i].Stop();
    }

    // ---- delayed calls by name ----

    /// <summary>Calls the argument-less operation of this component with that name after the delay (scaled time).</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        (_owner?.Runtime ?? Runtime.Current).Invoker.Schedule(this, methodName, delaySeconds, -1f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        (_owner?.Runtime ?? Runtime.Current).Invoker.Schedule(this, methodName, delaySeconds, repeatSeconds);

    public void CancelInvoke() => (_owner?.Runtime ?? Runtime.Current).Invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => (_owner?.Runtime ?? Runtime.Current).Invoker.Cancel(this, methodName);
    public bool IsInvoking() => (_owner?.Runtime ?? Runtime.Current).Invoker.IsPending(this, null);
    public bool IsInvoking(string methodName) => (_owner?.Runtime ?? Runtime.Current).Invoker.IsPending(this, methodName);

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class AliveExtensions
{
    /// <summary>The one idiom for "if it exists": false for null and for anything destroyed.</summary>
    public static bool IsAlive(this SceneObject o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component c) => c != null && !c._destroyed && c._owner != null && !c._owner.IsDestroyed;
    public static bool IsAlive(this Transform t) => t != null && !t.SceneObject.IsDestroyed;
}
