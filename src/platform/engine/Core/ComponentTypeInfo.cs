/*
 * Holds what reflection finds out about a component type, so the search is not repeated on later
 * use. Get builds and caches an instance per type; callbacks, order and fields are read then,
 * while names are looked up on first request. FindRoutine narrows FindMethod to operations that
 * return an IEnumerator; Component starts sequences through it, and Invoker resolves delayed calls
 * through FindMethod.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zolta.Engine;

/// <summary>Reflection done once per component type: which callbacks it overrides, its named operations, its fields.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly Type Type;
    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    /// <summary>Place inside each phase (<see cref="RunOrderAttribute"/>); <see cref="FrameOrder.Default"/> when undeclared.</summary>
    public readonly int Order;
    public readonly FieldInfo[] Fields;
    /// <summary>
    /// Failed lookups are cached too, as null.
    /// </summary>
    readonly ConcurrentDictionary<string, MethodInfo> _methods = new();
    readonly ConcurrentDictionary<string, MethodInfo> _routines = new();

    const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    ComponentTypeInfo(Type t)
    {
        Type = t;
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        Order = t.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? FrameOrder.Default;
        var fields = new List<FieldInfo>();
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is asked for its own. The walk stops before Component, which keeps the engine's
        // bookkeeping fields out of the list.
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
            foreach (var f in c.GetFields(Inst | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || true) fields.Add(f);
        Fields = fields.ToArray();
    }

    static bool Overrides(Type t, string name)
    {
        // Without an override the lookup lands on the empty virtual declared by Component itself.
        var m = t.GetMethod(name, Inst, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public static ComponentTypeInfo Get(Type t) => Cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    /// <summary>An argument-less operation by name, on the type or its bases; null when there is none.</summary>
    public MethodInfo FindMethod(string name) =>
        _methods.GetOrAdd(name, n =>
        {
            // Going level by level also finds private methods of base types, and the most derived
            // match wins.
            for (var c = Type; c != null && c != typeof(object); c = c.BaseType)
            {
                var m = c.GetMethod(n, Inst | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) return m;
            }
            return null;
        });

    public MethodInfo FindRoutine(string name) =>
        _routines.GetOrAdd(name, n =>
        {
            var m = FindMethod(n);
            return m != null && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) ? m : null;
        });
}
