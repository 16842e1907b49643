using System.Numerics;

namespace Zolta.Engine;

/// <summary>Two colliders touching (or overlapping, for triggers) and what the callbacks last saw of it.</summary>
internal sealed class ContactPair
{
    public Collider A, B;
    /// <summary>Objects of the sides' rigid bodies when they differ from the colliders' own objects.</summary>
    public SceneObject RigidbodyObjectA, RigidbodyObjectB;
    public bool Trigger;
    /// <summary>The Enter callbacks have run; only then is an Exit owed.</summary>
    public bool Announced;
    /// <summary>Physics step in which the pair was last seen touching.</summary>
    public int Stamp;
    /// <summary>Bumped on reuse so stale queued events are skipped.</summary>
    public int Generation;
    public bool Live;
    /// <summary>Made by the solver; other pairs come from our own overlap tests.</summary>
    public bool FromSolver;
    public Vector3 Point;
    /// <summary>From A toward B.</summary>
    public Vector3 Normal;
    public readonly Collision ForA = new(), ForB = new();

    public override string ToString() => $"ContactPair({A?.Name}, {B?.Name}{(Trigger ? ", trigger" : "")})";
}
