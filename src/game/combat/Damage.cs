using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// The hit receiver on each body-part collider of a soldier. Player bullets, explosions, mines and the
/// bullet camera damage it; a collider tagged "Head" always deals a lethal 120 whatever hit it.
/// </summary>
public class Damage : Component, IHitReceiver, IImpactAlertReceiver, IExplosionAlertReceiver
{
    public const string HeadTag = "Head";
    public const float HeadShotDamage = 120f;

    public TerroristAI _parent;
    bool _looked;

    public override void Start() => FindParent();

    // Soldiers sit under their level's objects, so the soldier is the nearest owner up the hierarchy,
    // not the topmost object.
    TerroristAI Parent
    {
        get
        {
            if (!_looked) FindParent();
            return _parent;
        }
    }

    void FindParent()
    {
        _looked = true;
        _parent = GetComponentInParent<TerroristAI>();
    }

    public bool ApplyDamage(float dmg, Vector3 dir)
    {
        var p = Parent;
        if (!p.IsAlive() || p.isDead) return false;
        var tag = SceneObject.Tag;
        p.ApplyDamage(tag == HeadTag ? HeadShotDamage : dmg, dir, tag);
        return p.isDead;
    }

    public void setAlerted()
    {
        var p = Parent;
        if (p.IsAlive()) p.setAlert();
    }

    public void AlertFromExplosion() => setAlerted();
}
