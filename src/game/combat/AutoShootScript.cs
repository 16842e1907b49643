using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// Aim assist: while switched on, the current gun fires whenever the line of sight meets something on the
/// chosen layers within range. The gun is looked up by tag a second after start and again on request.
/// </summary>
public class AutoShootScript : Component
{
    public const string GunTag = "GunNew";

    public RaycastHit hit;
    public WeaponBehavior gunBehaviour;
    public SceneObject rayShooter;
    public SceneObject gun;
    public int layer = Layers.MaskOf(GameLayers.NPCs);
    public float range = 100f;
    public bool autoshoot;

    public override void Start() => Invoke(nameof(findGun), 1f);

    public override void Update()
    {
        if (!gun.IsAlive() || !autoshoot || !rayShooter.IsAlive()) return;
        var t = rayShooter.Transform;
        if (Physics.Raycast(t.Position, t.Forward, out hit, range, layer) && gunBehaviour.IsAlive())
            gunBehaviour.FireOneShot();
    }

    public void autoShootFunc(bool value) => autoshoot = value;

    public void findGunDelay() => Invoke(nameof(findGun), 1f);

    public void findGun()
    {
        gun = SceneObject.FindWithTag(GunTag);
        gunBehaviour = gun != null ? gun.GetComponent<WeaponBehavior>() : null;
    }
}
