using System.Collections;
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// The kit's own simple NPC: turns to and shoots at the player when it sees them, takes hits, and at
/// 0 hit points falls (a ragdoll when it has a rigid body) and drops its gun as an item. When
/// <see cref="gunStayTime"/> is above 0 and the item has an <see cref="IDroppedWeaponRemoval"/>, that
/// removal is started on it.
/// </summary>
public class KitNpc : Component
{
    public float hitPoints = 100f;
    public float gunStayTime = 30f;
    public SceneObject gunItemTemplate;
    /// <summary>The gun in its hands (hidden when it is dropped).</summary>
    public Transform gun;
    public Transform muzzle;
    public bool dead;

    public bool attackPlayer = true;
    public float sightRange = 35f;
    public float fireRate = 0.6f;
    public float shotDamage = 4f;
    /// <summary>Chance that a shot at the player lands.</summary>
    public float accuracy = 0.45f;
    public float turnSpeed = 240f;
    public float corpseSeconds = 20f;
    public string fireSound = "ak47";
    public string deathSound = "enemy_death";

    [NoCopy] FpsPlayer _player;
    [NoCopy] ImpactEffects _impacts;
    [NoCopy] float _nextShot;
    [NoCopy] bool _alerted;

    /// <summary>The gun item it dropped at death.</summary>
    public SceneObject DroppedGun { get; private set; }

    public void ApplyDamage(float damage, Vector3 dir)
    {
        if (dead || float.IsNaN(damage)) return;
        hitPoints -= damage;
        _alerted = true;
        if (hitPoints <= 0f) Die(dir);
        else
        {
            KitSounds.PlayAt("enemy_hurt", Transform.Position, 0.7f, Rng.Range(0.9f, 1.1f));
            var poser = GetComponent<HumanoidPoser>();
            if (poser != null) poser.State = Rng.Value < 0.5f ? HumanoidPoser.Hit1 : HumanoidPoser.Hit2;
        }
    }

    void Die(Vector3 dir)
    {
        dead = true;
        KitSounds.PlayAt(deathSound, Transform.Position, 0.8f);
        DropGun();
        var poser = GetComponent<HumanoidPoser>();
        var rb = GetComponent<Rigidbody>();
        if (poser != null) poser.State = HumanoidPoser.Dead;
        else if (rb != null)
        {
            rb.IsKinematic = false;
            rb.FreezeRotation = false;
            var push = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : -Transform.Forward;
            rb.AddForceAtPosition((push * 3f + Vector3.UnitY) * MathF.Max(1f, rb.Mass), Transform.Position + Vector3.UnitY * 1.5f, ForceMode.Impulse);
        }
        else StartSequence(Fall(dir));
        if (corpseSeconds > 0f) SceneObject.Destroy(SceneObject, corpseSeconds);
    }

    IEnumerator Fall(Vector3 dir)
    {
        var flat = dir.Flat();
        if (flat.LengthSquared() < 1e-6f) flat = -Transform.Forward.Flat();
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        // Topple about the horizontal axis across the push.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        var start = Transform.Rotation;
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Time.DeltaTime / 0.6f);
            float a = 90f * t * t;
            Transform.Rotation = MathX.AngleAxis(a, axis) * start;
            yield return null;
        }
    }

    /// <summary>Hides the held gun and spawns its item at the gun, turned over, a little in front.</summary>
    void DropGun()
    {
        if (!gun.IsAlive() || !gunItemTemplate.IsAlive()) return;
        var pos = gun.Position + Transform.Forward * 0.35f;
        var rot = gun.Rotation * MathX.Euler(180f, 180f, 0f);
        gun.SceneObject.SetActive(false);
        var item = SceneObject.Spawn(gunItemTemplate, pos, rot);
        if (!item.ActiveSelf) item.SetActive(true);
        DroppedGun = item;
        if (gunStayTime <= 0f) return;
        var removal = item.GetComponent<IDroppedWeaponRemoval>();
        if (removal is Component host)
        {
            try { host.StartSequence(removal.DestroyWeapon(gunStayTime)); }
            catch (Exception ex) { Log.Exception("dropped weapon removal hook", ex); }
        }
    }

    public override void Update()
    {
        if (dead || !attackPlayer) return;
        if (!_player.IsAlive()) _player = SceneObject.FindFirst<FpsPlayer>();
        if (_player == null || _player.dead) return;
        var eye = Transform.Position + Vector3.UnitY * 1.6f;
        var target = _player.Transform.Position + Vector3.UnitY * 1.2f;
        var to = target - eye;
        float dist = to.Length();
        if (dist > sightRange || dist < 0.1f) return;
        var dir = to / dist;
        bool seen = !Physics.Raycast(eye, dir, out var block, dist, PlayerWeapons.ShotMask) || block.Collider.GetComponentInParent<FpsPlayer>() != null;
        if (!seen && !_alerted) return;

        var want = MathX.LookRotation(to.Flat(), Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, want, turnSpeed * Time.DeltaTime);
        if (!seen || Time.GameTime < _nextShot || MathX.Angle(Transform.Forward.Flat(), to.Flat()) > 12f) return;
        _nextShot = Time.GameTime + fireRate * Rng.Range(0.8f, 1.3f);
        _alerted = true;
        var p = GetComponent<HumanoidPoser>();
        if (p != null) p.State = HumanoidPoser.Shoot;
        Shoot(eye, dir, dist);
    }

    void Shoot(Vector3 eye, Vector3 dir, float dist)
    {
        var from = muzzle.IsAlive() ? muzzle.Position : eye + dir * 0.6f;
        Effects.MuzzleFlash(from, dir);
        KitSounds.PlayAt(fireSound, from, 0.8f, Rng.Range(0.95f, 1.05f));
        if (Rng.Value < accuracy)
        {
            Effects.Tracer(from, _player.Transform.Position + Vector3.UnitY * 1.2f);
            _player.ApplyDamage(shotDamage, Transform, false);
            return;
        }
        // A miss lands near the player: it makes an impact like any bullet.
        var miss = WeaponBehavior.Scatter(dir, Transform.Right, Vector3.UnitY, 4f);
        if (Physics.Raycast(from, miss, out var hit, dist + 20f, PlayerWeapons.ShotMask))
        {
            Effects.Tracer(from, hit.Point);
            if (!_impacts.IsAlive()) _impacts = ImpactEffects.Find();
            _impacts?.PlayImpact(hit.Collider, hit.Point, true, false, hit.Normal);
        }
        else Effects.Tracer(from, from + miss * (dist + 20f));
    }
}
