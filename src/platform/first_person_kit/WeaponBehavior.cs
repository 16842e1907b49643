using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// One weapon of the player (the object in <see cref="PlayerWeapons.weaponOrder"/>): ownership, clip and
/// reserve, its stats, firing as ray casts from the view, melee swings, reloading, aiming, and the pose of
/// its model (lowering for switches, aiming down the sights). Driven by <see cref="PlayerWeapons"/>.
/// </summary>
[RunOrder(FrameOrder.Kit + 2)]
public class WeaponBehavior : Component
{
    public bool haveWeapon;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public bool dropWillDupe;
    public int weaponNumber;
    /// <summary>Rounds in the loaded clip.</summary>
    public int bulletsLeft;
    /// <summary>Reserve rounds.</summary>
    public int ammo;
    public int maxAmmo;
    public int bulletsPerClip;
    /// <summary>Seconds from the swing to the hit; above 0 makes it a melee weapon.</summary>
    public float meleeSwingDelay;
    public float damage = 20f;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.1f;
    public float range = 100f;
    /// <summary>Cone half-angle in degrees from the hip.</summary>
    public float spread = 1f;
    public float reloadTime = 2f;
    /// <summary>Degrees the view climbs per shot.</summary>
    public float recoil = 1f;
    public bool semiAuto;
    public SceneObject pickupTemplate;
    public string displayName = "";

    public int pellets = 1;
    /// <summary>Spread multiplier while aiming.</summary>
    public float aimSpreadFactor = 0.4f;
    /// <summary>Spread multiplier at full walking speed.</summary>
    public float moveSpreadFactor = 1.8f;
    /// <summary>Field of view while aiming; 0 narrows the normal one a little.</summary>
    public float zoomFieldOfView;
    /// <summary>Looks through a scope when aimed: the model hides and the scope overlay shows.</summary>
    public bool scoped;
    public float impactForce = 4f;
    public string fireSound = "pistol";
    public string reloadSound = "reload";
    public string emptySound = "empty";

    /// <summary>The gun model (child); its own motion does sway, bob, kick and the reload dip.</summary>
    public Transform model;
    public Transform muzzle;
    public ViewModelMotion motion;
    /// <summary>Where the weapon object sits under the holder from the hip, and when aimed down the sights.</summary>
    public Vector3 hipOffset;
    public Vector3 aimOffset = new(-0.1f, 0.06f, 0.06f);

    // Written by PlayerWeapons each frame.
    [NoCopy] public bool triggerHeld;
    [NoCopy] public bool aiming;
    /// <summary>0 raised, 1 fully lowered (switching).</summary>
    [NoCopy] public float lowerAmount;

    [NoCopy] float _nextFire, _reloadEnd, _meleeAt, _nextEmptyClick, _aimBlend, _swing;
    [NoCopy] bool _prevTrigger, _modelHidden;
    [NoCopy] PlayerWeapons _owner;

    public bool IsReloading { get; internal set; }
    public bool IsMelee => meleeSwingDelay > 0f;
    /// <summary>0 from the hip, 1 fully aimed.</summary>
    public float AimBlend => _aimBlend;
    public PlayerWeapons Owner => _owner.IsAlive() ? _owner : (_owner = GetComponentInParent<PlayerWeapons>());

    public float AimFieldOfView(float normal) => zoomFieldOfView > 0f ? zoomFieldOfView : normal * 0.78f;

    public override void Awake()
    {
        if (model == null && Transform.ChildCount > 0) model = Transform.GetChild(0);
        if (motion == null && model != null) motion = model.SceneObject.GetComponent<ViewModelMotion>();
        if (muzzle == null && model != null) muzzle = model.Find("Muzzle");
    }

    /// <summary>Fires as if the trigger were pulled this frame; rate, ammunition and reloading still apply.</summary>
    public void FireOneShot() => TryFire(true);

    public void StartReload()
    {
        if (IsReloading || IsMelee || bulletsPerClip <= 0 || bulletsLeft >= bulletsPerClip || ammo <= 0) return;
        if (!SceneObject.ActiveInHierarchy) return;
        IsReloading = true;
        _reloadEnd = Time.GameTime + reloadTime;
        motion?.StartReload(reloadTime);
        var at = muzzle != null ? muzzle.Position : Transform.Position;
        KitSounds.PlayAt(reloadSound, at, 0.6f);
    }

    public void CancelReload() => IsReloading = false;

    void FinishReload()
    {
        IsReloading = false;
        int n = Math.Min(bulletsPerClip - bulletsLeft, ammo);
        if (n <= 0) return;
        bulletsLeft += n;
        ammo -= n;
    }

    /// <summary>The cone half-angle a shot would leave with now.</summary>
    public float CurrentSpread
    {
        get
        {
            var o = Owner;
            float s = spread * MathX.Lerp(1f, aimSpreadFactor, _aimBlend);
            if (o != null && o.player != null)
            {
                float move = MathX.Clamp01(o.player.Speed / MathF.Max(0.1f, o.player.walkSpeed));
                s *= MathX.Lerp(1f, moveSpreadFactor, move);
                if (o.player.IsCrouching) s *= 0.8f;
                if (o.player.Mover != null && !o.player.Mover.IsGrounded) s *= 1.5f;
            }
            return s;
        }
    }

    internal bool TryFire(bool freshPull)
    {
        if (!SceneObject.ActiveInHierarchy || lowerAmount > 0.01f || IsReloading) return false;
        var o = Owner;
        if (o == null || !o.CanAct) return false;
        float now = Time.GameTime;
        if (now < _nextFire) return false;

        if (IsMelee)
        {
            _nextFire = now + fireRate;
            _meleeAt = now + meleeSwingDelay;
            _swing = 1f;
            KitSounds.PlayAt(fireSound, Transform.Position, 0.6f, Rng.Range(0.9f, 1.1f));
            return true;
        }

        if (bulletsLeft <= 0)
        {
            if (freshPull && now >= _nextEmptyClick)
            {
                _nextEmptyClick = now + 0.3f;
                KitSounds.PlayAt(emptySound, Transform.Position, 0.6f);
            }
            if (ammo > 0) StartReload();
            return false;
        }

        bulletsLeft--;
        _nextFire = now + fireRate;
        var view = o.View;
        var origin = view.Position;
        var forward = view.Forward;
        var muzzlePos = muzzle != null ? muzzle.Position : origin + forward * 0.5f;
        float cone = CurrentSpread;
        for (int i = 0; i < Math.Max(1, pellets); i++)
        {
            var dir = Scatter(forward, view.Right, view.Up, cone);
            if (Physics.Raycast(origin, dir, out var hit, range, PlayerWeapons.ShotMask))
            {
                if (o.shotTakeover != null && o.shotTakeover(hit, dir, muzzlePos)) continue;
                Effects.Tracer(muzzlePos, hit.Point);
                HitDispatch.PlayerHit(hit, dir, damage, false, o);
            }
            else Effects.Tracer(muzzlePos, origin + dir * MathF.Min(range, 300f));
        }
        Effects.MuzzleFlash(muzzlePos, forward);
        KitSounds.PlayAt(fireSound, muzzlePos, 0.9f, Rng.Range(0.95f, 1.05f));
        motion?.Kick(MathX.Clamp(recoil * 0.45f, 0.25f, 1.5f));
        o.look?.AddRecoil(recoil * Rng.Range(0.7f, 1f), recoil * Rng.Range(-0.35f, 0.35f));
        if (bulletsLeft == 0 && ammo > 0) StartReload();
        return true;
    }

    /// <summary>A direction inside the cone around <paramref name="forward"/>, spread evenly over its disc.</summary>
    internal static Vector3 Scatter(Vector3 forward, Vector3 right, Vector3 up, float coneDegrees)
    {
        if (coneDegrees <= 0f) return forward;
        float r = MathF.Tan(coneDegrees * MathX.Deg2Rad) * MathF.Sqrt(Rng.Value);
        float a = Rng.Value * MathF.PI * 2f;
        return Vector3.Normalize(forward + right * (MathF.Cos(a) * r) + up * (MathF.Sin(a) * r));
    }

    void MeleeHit()
    {
        var o = Owner;
        if (o == null || !o.CanAct) return;
        var view = o.View;
        if (Physics.Raycast(view.Position, view.Forward, out var hit, range, PlayerWeapons.ShotMask))
            HitDispatch.PlayerHit(hit, view.Forward, damage, true, o);
    }

    public override void Update()
    {
        float now = Time.GameTime;
        if (IsReloading && now >= _reloadEnd) FinishReload();
        if (_meleeAt > 0f && now >= _meleeAt)
        {
            _meleeAt = 0f;
            MeleeHit();
        }

        bool pull = triggerHeld && !_prevTrigger;
        _prevTrigger = triggerHeld;
        if (triggerHeld && (!semiAuto || pull)) TryFire(pull);

        // An empty clip with rounds in reserve reloads by itself once the weapon is up.
        if (!IsReloading && !IsMelee && bulletsPerClip > 0 && bulletsLeft == 0 && ammo > 0 && lowerAmount <= 0.01f && Owner?.CanAct == true)
            StartReload();

        float dt = Time.DeltaTime;
        bool aim = aiming && !IsReloading && lowerAmount <= 0.01f && !IsMelee;
        _aimBlend = MathX.MoveTowards(_aimBlend, aim ? 1f : 0f, dt * 7f);
        _swing = MathX.MoveTowards(_swing, 0f, dt / MathF.Max(0.05f, fireRate));
        Pose();
    }

    void Pose()
    {
        float low = MathX.SmoothStep(0f, 1f, lowerAmount);
        var pos = Vector3.Lerp(hipOffset, hipOffset + aimOffset, _aimBlend) + new Vector3(0f, -0.32f * low, 0.05f * low);
        float swing = MathF.Sin(_swing * MathF.PI);
        var rot = MathX.Euler(-35f * low - 20f * swing, 40f * swing, 0f);
        if (swing > 0f) pos += new Vector3(-0.12f * swing, 0.04f * swing, -0.15f * swing);
        Transform.SetLocalPositionAndRotation(pos, rot);

        bool hide = scoped && _aimBlend > 0.85f;
        if (hide != _modelHidden && model != null)
        {
            _modelHidden = hide;
            model.SceneObject.SetActive(!hide);
        }
        if (motion != null && Owner != null)
        {
            motion.MoveSpeed = Owner.player != null ? Owner.player.Speed : 0f;
            motion.LookDelta = Owner.look != null ? Owner.look.LastDelta : Vector2.Zero;
        }
    }

    public override void OnDisable()
    {
        IsReloading = false;
        _aimBlend = 0f;
        _meleeAt = 0f;
        triggerHeld = _prevTrigger = false;
        if (_modelHidden && model != null) { model.SceneObject.SetActive(true); _modelHidden = false; }
    }
}
