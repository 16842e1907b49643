using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// One per scene: what every bullet impact does. First the alert sweep (each collider within
/// <see cref="AlertRadius"/> whose object has an <see cref="IImpactAlertReceiver"/> is told), then the effect:
/// flesh for "Head"/"Body" colliders and the "NPCs" layer, else dust or sparks with a bullet mark.
/// </summary>
public class ImpactEffects : Component
{
    public const float AlertRadius = 10f;

    /// <summary>Bullet marks on moving things and pickups ride along with them, so they come from this pool.</summary>
    public ObjectPool decalPool;
    public string fleshSound = "flesh_hit";
    public string hardSound = "bullet_impact";

    [NoCopy] int _npcLayer = -1;

    /// <summary>The scene's impact effects (the first active one), or null.</summary>
    public static ImpactEffects Find() => Runtime.Current != null ? SceneObject.FindFirst<ImpactEffects>() : null;

    public override void Awake()
    {
        _npcLayer = GameLayers.NPCs;
        if (decalPool == null) decalPool = GetComponentInChildren<ObjectPool>(true);
    }

    public void PlayImpact(Collider hit, Vector3 point, bool npcAttack, bool melee, Vector3 normal)
    {
        AlertSweep(point);

        if (normal.LengthSquared() < 1e-8f) normal = Vector3.UnitY;
        bool flesh = hit.IsAlive() && (hit.CompareTag("Head") || hit.CompareTag("Body") || hit.SceneObject.Layer == _npcLayer);
        if (flesh)
        {
            Effects.Impact(point, normal, ImpactKind.Blood);
            KitSounds.PlayAt(fleshSound, point, 0.8f, Rng.Range(0.9f, 1.1f));
            return;
        }
        bool metal = hit.IsAlive() && (hit.AttachedRigidbody != null || hit.GetComponentInParent<ExplosiveObject>() != null);
        Effects.Impact(point, normal, metal ? ImpactKind.Sparks : ImpactKind.Dust);
        KitSounds.PlayAt(hardSound, point, melee ? 0.5f : 0.35f, Rng.Range(0.85f, 1.15f));
        if (!melee && hit.IsAlive()) Mark(hit, point, normal);
    }

    /// <summary>Tells every impact-alert receiver on a collider's object within the radius; returns how many were told.</summary>
    public static int AlertSweep(Vector3 point, float radius = AlertRadius)
    {
        var buf = ColliderBuffers.Rent();
        int n = 0, told = 0;
        var list = Scratch<IImpactAlertReceiver>.Rent();
        try
        {
            n = Physics.OverlapSphereNonAlloc(point, radius, buf, Layers.All, true);
            for (int i = 0; i < n; i++)
            {
                var c = buf[i];
                if (!c.IsAlive()) continue;
                list.Clear();
                c.SceneObject.GetComponents(list);
                for (int k = 0; k < list.Count; k++)
                {
                    told++;
                    try { list[k].setAlerted(); }
                    catch (Exception ex) { Log.Exception("impact alert hook", ex); }
                }
            }
        }
        finally
        {
            Scratch<IImpactAlertReceiver>.Return(list);
            ColliderBuffers.Return(buf, n);
        }
        return told;
    }

    void Mark(Collider hit, Vector3 point, Vector3 normal)
    {
        bool rides = hit.AttachedRigidbody != null || hit.GetComponentInParent<IUsableItem>() != null;
        if (!rides)
        {
            Decals.Add(point, normal, DecalKind.BulletHole);
            return;
        }
        if (decalPool == null) return;
        var mark = decalPool.Spawn(point + normal * 0.004f, MathX.LookRotation(-normal), hit.Transform);
        if (mark == null) return;
        var s = hit.Transform.LossyScale;
        mark.Transform.LocalScale = new Vector3(SafeInverse(s.X), SafeInverse(s.Y), SafeInverse(s.Z));
    }

    static float SafeInverse(float v) => MathF.Abs(v) < 1e-4f ? 1f : 1f / v;
}
