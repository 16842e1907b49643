using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Reuses copies of short-lived effect templates (the soldiers' bullet effects) instead of spawning and
/// destroying one per shot. A copy is free again once it has deactivated itself.
/// </summary>
public static class EffectPool
{
    sealed class Bucket
    {
        public SceneObject Template;
        public readonly List<SceneObject> Copies = new();
        public Runtime Runtime;
    }

    static readonly List<Bucket> _buckets = new();

    /// <summary>Most copies kept per template.</summary>
    public const int MaxCopies = 48;

    /// <summary>An inactive copy of the template placed and switched on, or a new copy when all are busy.</summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (!template.IsAlive()) return null;
        var b = BucketFor(template);
        for (int i = b.Copies.Count - 1; i >= 0; i--)
        {
            var c = b.Copies[i];
            if (!c.IsAlive()) { b.Copies.RemoveAt(i); continue; }
            if (c.ActiveSelf) continue;
            c.Transform.SetPositionAndRotation(position, rotation);
            c.SetActive(true);
            return c;
        }
        if (b.Copies.Count >= MaxCopies)
        {
            // A long firefight reuses the oldest effect rather than growing the pool for ever.
            var oldest = b.Copies[0];
            b.Copies.RemoveAt(0);
            b.Copies.Add(oldest);
            oldest.SetActive(false);
            oldest.Transform.SetPositionAndRotation(position, rotation);
            oldest.SetActive(true);
            return oldest;
        }
        var copy = SceneObject.Spawn(template, position, rotation);
        copy.SetActive(true);
        b.Copies.Add(copy);
        return copy;
    }

    /// <summary>Makes sure the template has at least this many copies waiting (switched off), so the first shots spawn nothing.</summary>
    public static void Prewarm(SceneObject template, int count)
    {
        if (!template.IsAlive()) return;
        var b = BucketFor(template);
        count = Math.Min(count, MaxCopies);
        while (b.Copies.Count < count)
        {
            var copy = SceneObject.Spawn(template, template.Transform.Position, template.Transform.Rotation);
            copy.SetActive(false);
            b.Copies.Add(copy);
        }
    }

    static Bucket BucketFor(SceneObject template)
    {
        var rt = Runtime.Current;
        for (int i = _buckets.Count - 1; i >= 0; i--)
        {
            var b = _buckets[i];
            if (!ReferenceEquals(b.Runtime, rt) || !b.Template.IsAlive()) { _buckets.RemoveAt(i); continue; }
            if (ReferenceEquals(b.Template, template)) return b;
        }
        var nb = new Bucket { Template = template, Runtime = rt };
        _buckets.Add(nb);
        return nb;
    }
}
