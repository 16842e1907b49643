using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// A trigger that blows up under the player or an NPC stepping on it: full damage to every collider in its
/// blast (no fall-off, no wall check) and no alert sweep.
/// </summary>
public class Mine : Component
{
    public float blastRadius = 4f;
    public float explosionDamage = 150f;
    /// <summary>NPCs (layer 13, or the kit's own) set it off too.</summary>
    public bool npcsTrigger = true;

    [NoCopy] bool _done;

    public bool Detonated => _done;

    public override void OnTriggerEnter(Collider other)
    {
        if (_done || !other.IsAlive()) return;
        bool player = other.GetComponentInParent<FpsPlayer>() != null;
        bool npc = npcsTrigger && (other.SceneObject.Layer == GameLayers.NPCs || other.GetComponentInParent<KitNpc>() != null);
        if (player || npc) Detonate();
    }

    public void Detonate()
    {
        if (_done || !SceneObject.IsAlive()) return;
        _done = true;
        var center = Transform.Position;
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        Blast.Explode(center, blastRadius, explosionDamage, false, SceneObject);
        SceneObject.Destroy(SceneObject);
    }
}
