using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>The blast shared by barrels, grenades and mines, and the explosion alert sweep.</summary>
internal static class Blast
{
    public const float ExplosionAlertRadius = 50f;

    /// <summary>Each explosion-alert receiver on a collider's object within the radius is told once.</summary>
    public static int AlertSweep(Vector3 center, float radius = ExplosionAlertRadius)
    {
        var buf = ColliderBuffers.Rent();
        var found = Scratch<IExplosionAlertReceiver>.Rent();
        var told = Scratch<IExplosionAlertReceiver>.Rent();
        int n = 0;
        try
        {
            n = Physics.OverlapSphereNonAlloc(center, radius, buf, Layers.All, true);
            for (int i = 0; i < n; i++)
            {
                var c = buf[i];
                if (!c.IsAlive()) continue;
                found.Clear();
                c.SceneObject.GetComponents(found);
                for (int k = 0; k < found.Count; k++)
                {
                    var r = found[k];
                    if (told.Contains(r)) continue; // one object may have several colliders
                    told.Add(r);
                    try { r.AlertFromExplosion(); }
                    catch (Exception ex) { Log.Exception("explosion alert hook", ex); }
                }
            }
            return told.Count;
        }
        finally
        {
            Scratch<IExplosionAlertReceiver>.Return(told);
            Scratch<IExplosionAlertReceiver>.Return(found);
            ColliderBuffers.Return(buf, n);
        }
    }

    /// <summary>
    /// Damages what lies within the radius. With <paramref name="falloff"/> the amount drops linearly to 0 at the
    /// edge and a wall in between shields; without it every collider takes the full amount. Layer 13 colliders
    /// get the kit NPC's damage, then every hit receiver's, with the direction collider position − source position
    /// (the centre when there is no source); the player,
    /// other explosives and loose bodies get theirs once each. Amounts below 1 are skipped.
    /// </summary>
    public static void Explode(Vector3 center, float radius, float damage, bool falloff, SceneObject source)
    {
        Effects.Explosion(center, radius);
        KitSounds.PlayAt("explosion", center, 1f, Rng.Range(0.9f, 1.05f));
        if (Physics.Raycast(center + Vector3.UnitY * 0.3f, -Vector3.UnitY, out var ground, 3f, PlayerWeapons.ShotMask))
            Decals.Add(ground.Point, ground.Normal, DecalKind.Scorch, MathF.Min(radius * 0.4f, 3f));

        var buf = ColliderBuffers.Rent();
        var done = Scratch<object>.Rent();
        var origin = source.IsAlive() ? source.Transform.Position : center;
        int n = 0;
        try
        {
            n = Physics.OverlapSphereNonAlloc(center, radius, buf, Layers.All, false);
            for (int i = 0; i < n; i++)
            {
                var c = buf[i];
                if (!c.IsAlive() || c.IsTrigger) continue;
                if (source != null && c.Transform.IsChildOf(source.Transform)) continue;
                var closest = c.ClosestPoint(center);
                float dist = Vector3.Distance(center, closest);
                if (dist > radius) continue;
                float amount = falloff ? damage * (1f - dist / radius) : damage;
                if (amount < 1f) continue;
                if (falloff && !ClearLine(center, c, closest, dist)) continue;
                Hit(c, center, origin, amount, radius, dist, done);
            }
        }
        finally
        {
            Scratch<object>.Return(done);
            ColliderBuffers.Return(buf, n);
        }
    }

    static void Hit(Collider c, Vector3 center, Vector3 origin, float amount, float radius, float dist, List<object> done)
    {
        var obj = c.SceneObject;
        var dir = c.Transform.Position - origin;
        if (obj.Layer == GameLayers.NPCs)
        {
            var npc = c.GetComponentInParent<KitNpc>();
            if (npc != null && !done.Contains(npc)) { done.Add(npc); npc.ApplyDamage(amount, dir); }
            HitDispatch.DamageReceivers(obj, amount, dir);
        }
        else
        {
            var npc = c.GetComponentInParent<KitNpc>();
            if (npc != null && !done.Contains(npc)) { done.Add(npc); npc.ApplyDamage(amount, dir); }
        }

        var player = c.GetComponentInParent<FpsPlayer>();
        if (player != null && !done.Contains(player))
        {
            done.Add(player);
            player.ApplyDamage(amount, null, false);
            player.Shake(1f - dist / MathF.Max(radius, 0.01f));
        }
        var explosive = c.GetComponentInParent<ExplosiveObject>();
        if (explosive != null && !done.Contains(explosive))
        {
            done.Add(explosive);
            explosive.ApplyDamage(amount);
        }
        var rb = c.AttachedRigidbody;
        if (rb != null && !rb.IsKinematic && !done.Contains(rb))
        {
            done.Add(rb);
            rb.AddExplosionForce(amount * 0.08f, center, radius, 0.5f, ForceMode.Impulse);
        }
    }

    /// <summary>Nothing solid stands between the centre and the collider (another body part does not count).</summary>
    static bool ClearLine(Vector3 center, Collider target, Vector3 closest, float dist)
    {
        if (dist < 0.05f) return true;
        var dir = (closest - center) / dist;
        if (!Physics.Raycast(center, dir, out var hit, dist + 0.05f, PlayerWeapons.ShotMask & ~(1 << GameLayers.Player)))
            return true;
        if (hit.Collider == target || hit.Distance >= dist - 0.05f) return true;
        return hit.Collider.SceneObject.Layer == GameLayers.NPCs && target.SceneObject.Layer == GameLayers.NPCs;
    }
}
