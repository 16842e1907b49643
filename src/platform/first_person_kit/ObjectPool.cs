using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// A fixed set of copies of <see cref="template"/>, kept inactive under the pool's own object and handed
/// out in turn; when all are out, the oldest is taken back. Nothing is created after the pool fills.
/// </summary>
public class ObjectPool : Component
{
    public SceneObject template;
    public int size = 48;

    [NoCopy] List<SceneObject> _items;
    [NoCopy] int _next;

    public int Count => _items?.Count ?? 0;

    public override void Awake() => Fill();

    void Fill()
    {
        _items ??= new List<SceneObject>(size);
        if (!template.IsAlive()) return;
        while (_items.Count < size)
        {
            var o = SceneObject.Spawn(template, Transform);
            o.SetActive(false);
            _items.Add(o);
        }
    }

    /// <summary>Takes the next object, places it (under <paramref name="parent"/> when given) and activates it.</summary>
    public SceneObject Spawn(Vector3 position, Quaternion rotation, Transform parent = null)
    {
        if (_items == null || _items.Count == 0) Fill();
        if (_items.Count == 0) return null;
        var o = _items[_next];
        if (!o.IsAlive())
        {
            // Lost with something it was stuck to: make a new one in its place.
            if (!template.IsAlive()) return null;
            o = SceneObject.Spawn(template, Transform);
            _items[_next] = o;
        }
        _next = (_next + 1) % _items.Count;
        o.Transform.SetParent(parent, false);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.Transform.LocalScale = Vector3.One;
        o.SetActive(true);
        return o;
    }

    /// <summary>Puts an object back under the pool, inactive.</summary>
    public void Return(SceneObject obj)
    {
        if (!obj.IsAlive() || !SceneObject.IsAlive()) return;
        obj.Transform.SetParent(Transform, false);
        obj.SetActive(false);
    }
}
