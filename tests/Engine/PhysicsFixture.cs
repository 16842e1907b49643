/*
 * Builds the boxes, ground and balls of the physics tests and records the contact callbacks they
 * cause. Box and Ground give colliders without a Rigidbody, while Ball adds one and returns it, so
 * callers reach the collider through the body.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Tests.Engine;

/// <summary>Small scene pieces the physics tests share.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    /// <summary>
    /// Centred at -0.5 and 1 thick, so its top lies at y = 0 and resting heights can be read off
    /// directly.
    /// </summary>
    public static BoxCollider Ground(float size = 100f) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), GameLayers.Terrain, "Terrain");

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }
}

/// <summary>Writes every contact callback it hears as "Kind other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Filled by collision enters alone, so its indices don't line up with those of Lines.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    public override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter " + other.Name);
    public override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit " + other.Name);
    public override void OnCollisionEnter(Collision c) { Lines.Add("CollisionEnter " + c.Collider.Name); Collisions.Add(c); }
    public override void OnCollisionExit(Collision c) => Lines.Add("CollisionExit " + c.Collider.Name);

    /// <summary>
    /// Matches the whole line, kind and name together.
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);
}
