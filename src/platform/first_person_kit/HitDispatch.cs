using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>Where a player's shot or swing lands, by the layer of what it hit.</summary>
internal static class HitDispatch
{
    public static void PlayerHit(in RaycastHit hit, Vector3 dir, float damage, bool melee, PlayerWeapons weapons)
    {
        var col = hit.Collider;
        if (!col.IsAlive()) return;
        var obj = col.SceneObject;
        bool landed = false;
        if (obj.Layer == GameLayers.NPCs)
        {
            // The kit's own receivers first, then the game's hit receivers on that collider, then the marker.
            var npc = col.GetComponentInParent<KitNpc>();
            bool kill = false;
            if (npc != null && !npc.dead)
            {
                npc.ApplyDamage(damage, dir);
                kill = npc.dead;
            }
            kill |= DamageReceivers(obj, damage, dir);
            weapons?.hud?.ShowHitMarker(kill);
            landed = true;
        }
        else
        {
            var explosive = col.GetComponentInParent<ExplosiveObject>();
            if (explosive != null) explosive.ApplyDamage(damage);
            var npc = col.GetComponentInParent<KitNpc>();
            if (npc != null && !npc.dead)
            {
                npc.ApplyDamage(damage, dir);
                weapons?.hud?.ShowHitMarker(npc.dead);
            }
        }
        var rb = hit.Rigidbody;
        if (rb != null && !rb.IsKinematic && col.IsAlive())
            rb.AddForceAtPosition(dir * (melee ? 2f : 1f) * ImpactForce(weapons), hit.Point, ForceMode.Impulse);
        var impacts = weapons != null ? weapons.Impacts : ImpactEffects.Find();
        if (col.IsAlive()) impacts?.PlayImpact(col, hit.Point, false, melee, hit.Normal);
        else if (landed) impacts?.PlayImpact(null, hit.Point, false, melee, hit.Normal);
    }

    static float ImpactForce(PlayerWeapons w)
    {
        var b = w?.CurrentWeaponBehavior;
        return b != null ? b.impactForce : 3f;
    }

    /// <summary>
    /// Every <see cref="IHitReceiver"/> on the object gets the damage; one that throws does not stop the rest.
    /// True when one of them reports that the hit killed.
    /// </summary>
    public static bool DamageReceivers(SceneObject obj, float damage, Vector3 dir)
    {
        var list = Scratch<IHitReceiver>.Rent();
        obj.GetComponents(list);
        bool kill = false;
        for (int i = 0; i < list.Count; i++)
        {
            try { kill |= list[i].ApplyDamage(damage, dir); }
            catch (Exception ex) { Log.Exception("hit receiver", ex); }
        }
        Scratch<IHitReceiver>.Return(list);
        return kill;
    }
}
