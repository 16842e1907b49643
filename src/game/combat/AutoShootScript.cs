using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// Aim assist: while switched on, the current gun fires whenever the line of sight meets something on the
/// chosen layers within range. The line stops at whatever would stop the gun's bullets (walls, cover, the
/// ground), so a target hidden behind them draws no shot. The gun is looked up by tag a second after start
/// and again on request.
/// </summary>
public class AutoShootScript : Component
{
    public const string GunTag = "GunNew";

    public RaycastHit hit;
    public WeaponBehavior gunBehaviour;
    public SceneObject rayShooter;
    public SceneObject gun;
    public int layer = Layers.MaskOf(GameLayers.NPCs);
    /// <summary>What stands in the line of sight: everything a bullet stops at, except the player and his gun.</summary>
    public int blockers = Layers.DefaultRaycastMask & ~Layers.MaskOf(GameLayers.Player) & ~Layers.MaskOf(GameLayers.Weapon);
    public float range = 100f;
    public bool autoshoot;

    public override void Start() => Invoke(nameof(findGun), 1f);

    public override void Update()
    {
        if (!gun.IsAlive() || !autoshoot || !rayShooter.IsAlive()) return;
        var t = rayShooter.Transform;
        if (Physics.Raycast(t.Position, t.Forward, out hit, range, layer | blockers) && (layer & (1 << hit.SceneObject.Layer)) != 0
            && gunBehaviour.IsAlive())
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
