using System.Collections;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>A thrown hand grenade: flies on its rigid body, bounces, and explodes when the fuse runs out.</summary>
public class Grenade : Component
{
    public float fuse = 2.5f;
    public float blastRadius = 8f;
    public float explosionDamage = 160f;
    /// <summary>The player who threw it (its blast hurts them too).</summary>
    public FpsPlayer thrower;

    [NoCopy] bool _exploded;

    public bool Exploded => _exploded;

    public override void Start() => StartSequence(Fuse());

    IEnumerator Fuse()
    {
        yield return Wait.Seconds(fuse);
        Explode();
    }

    public void Explode()
    {
        if (_exploded || !SceneObject.IsAlive()) return;
        _exploded = true;
        var center = Transform.Position + System.Numerics.Vector3.UnitY * 0.1f;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        Blast.AlertSweep(center);
        Blast.Explode(center, blastRadius, explosionDamage, true, SceneObject);
        SceneObject.Destroy(SceneObject);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null && rb.Velocity.LengthSquared() > 4f)
            KitSounds.PlayAt("bite", Transform.Position, 0.3f, Rng.Range(0.9f, 1.1f));
    }
}
