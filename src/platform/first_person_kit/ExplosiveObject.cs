using System.Collections;
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// Something that blows up when it has taken enough damage (barrels). Detonation is a timed sequence:
/// the 50-unit explosion alert sweep at once, then <see cref="damageDelay"/>, then the blast (damage falling
/// off with distance, shielded by walls). Blasts set off other explosives in range.
/// </summary>
public class ExplosiveObject : Component
{
    public float hitPoints = 30f;
    /// <summary>Seconds between the alert and the blast.</summary>
    public float damageDelay = 0.2f;
    public float blastRadius = 9f;
    public float explosionDamage = 200f;
    /// <summary>Blast centre relative to the object (the middle of a barrel standing on its origin).</summary>
    public Vector3 centerOffset = new(0f, 0.6f, 0f);

    [NoCopy] bool _detonating, _exploded;

    public bool Detonating => _detonating;
    public bool Exploded => _exploded;
    public Vector3 Center => Transform.TransformPoint(centerOffset);

    public void ApplyDamage(float damage)
    {
        if (_detonating || float.IsNaN(damage)) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) Detonate();
    }

    public void Detonate()
    {
        if (_detonating || !SceneObject.IsAlive()) return;
        _detonating = true;
        StartSequence(Detonation());
    }

    IEnumerator Detonation()
    {
        var center = Center;
        Blast.AlertSweep(center);
        if (damageDelay > 0f) yield return Wait.Seconds(damageDelay);
        center = Center;
        _exploded = true;
        Hide();
        Blast.Explode(center, blastRadius, explosionDamage, true, SceneObject);
        SceneObject.Destroy(SceneObject);
    }

    // Gone from sight and from the world before the blast looks for what it hits.
    void Hide()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(true)) r.Visible = false;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
    }
}
