using System.Collections;
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// The player's ordered weapon list (ids 0–7: knife, pistol, compact SMG, shotgun, MP5, AK47, M4, sniper
/// rifle) and the separate grenade weapon. Reads the input record each frame: fire, reload, aim, grenade,
/// next weapon. Switching is a timed sequence (lower, then raise) that may run on any component.
/// Only the current weapon's object is active; it carries the tag "GunNew".
/// </summary>
// Sets the trigger the weapons read in the same frame.
[RunOrder(FrameOrder.Kit + 1)]
public class PlayerWeapons : Component
{
    public const string CurrentGunTag = "GunNew";

    public SceneObject[] weaponOrder = new SceneObject[WeaponTable.Count];
    public WeaponBehavior grenadeWeapon;
    /// <summary>
    /// Given each hit of a shot before it lands (hit, direction, muzzle); returning true takes the shot over,
    /// and the kit then neither damages nor shows an impact for it. Empty: every shot lands as usual.
    /// </summary>
    public Func<RaycastHit, Vector3, Vector3, bool> shotTakeover;
    public int currentWeapon = WeaponTable.Pistol.Number;
    public int totalWeapons;
    public int maxWeapons = 5;

    /// <summary>Seconds to lower the old weapon, and again to raise the new one.</summary>
    public float switchHalfTime = 0.22f;
    public float grenadeThrowSpeed = 15f;
    public float grenadeThrowUp = 3.5f;
    /// <summary>The thrown grenade (inactive template with a <see cref="Grenade"/> and a rigid body).</summary>
    public SceneObject grenadeTemplate;
    /// <summary>The grenade in hand while throwing (the grenade weapon's model).</summary>
    public SceneObject grenadeInHand;

    public FpsPlayer player;
    public SmoothLook look;
    public FpsHud hud;
    /// <summary>Where shots start and point: the camera.</summary>
    public Transform view;

    [NoCopy] int _switchGeneration, _switchTickFrame = -10;
    [NoCopy] bool _throwing;
    [NoCopy] bool _prevNext, _prevGrenade, _prevDrop;
    [NoCopy] bool[] _prevSelect;
    [NoCopy] ImpactEffects _impacts;

    internal static int ShotMask => Layers.DefaultRaycastMask & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Weapon);

    public WeaponBehavior CurrentWeaponBehavior => Behavior(currentWeapon);
    public Transform View => view != null ? view : Transform;
    public bool IsSwitching => Time.FrameCount - _switchTickFrame <= 1;
    public bool IsThrowing => _throwing;
    /// <summary>Fire and switch requests are taken: the player is alive and not restarting.</summary>
    public bool CanAct => player == null || (!player.dead && !player.restarting && player.IsActiveAndEnabled);

    public ImpactEffects Impacts
    {
        get
        {
            if (!_impacts.IsAlive()) _impacts = ImpactEffects.Find();
            return _impacts;
        }
    }

    public WeaponBehavior Behavior(int index)
    {
        if (weaponOrder == null || index < 0 || index >= weaponOrder.Length) return null;
        var o = weaponOrder[index];
        return o.IsAlive() ? o.GetComponent<WeaponBehavior>() : null;
    }

    public override void Awake()
    {
        if (player == null) player = GetComponentInParent<FpsPlayer>();
        if (look == null) look = GetComponentInParent<SmoothLook>();
        if (view == null) view = GetComponentInParent<CameraControl>()?.Transform ?? Transform.Parent;
        if (hud == null && player != null) hud = player.SceneObject.GetComponentInChildren<FpsHud>(true);
        _prevSelect = new bool[10];
    }

    public override void Start()
    {
        var cur = CurrentWeaponBehavior;
        if (cur == null || !cur.haveWeapon) currentWeapon = FirstOwned(0);
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var o = weaponOrder[i];
            if (!o.IsAlive()) continue;
            bool on = i == currentWeapon && Behavior(i).haveWeapon;
            o.Tag = on ? CurrentGunTag : "Untagged";
            o.SetActive(on);
        }
        if (grenadeInHand != null) grenadeInHand.SetActive(false);
        UpdateTotalWeapons();
    }

    int FirstOwned(int from)
    {
        int n = weaponOrder.Length;
        for (int k = 0; k < n; k++)
        {
            int i = (from + k) % n;
            var w = Behavior(i);
            if (w != null && w.haveWeapon) return i;
        }
        return Math.Clamp(currentWeapon, 0, Math.Max(0, n - 1));
    }

    // ---- switching ----

    /// <summary>
    /// Lowers the current weapon and raises weapon <paramref name="index"/> (when it is carried).
    /// An off-hand throw only lowers the current weapon; its end only raises it again.
    /// A later switch takes over from one still running.
    /// </summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow = false, bool endOffhandThrow = false)
    {
        if (isOffhandThrow || endOffhandThrow)
        {
            var held = CurrentWeaponBehavior;
            if (held == null) yield break;
            float goal = isOffhandThrow ? 1f : 0f;
            int g = ++_switchGeneration;
            while (held.lowerAmount != goal)
            {
                if (g != _switchGeneration) yield break;
                _switchTickFrame = (int)Time.FrameCount;
                held.lowerAmount = MathX.MoveTowards(held.lowerAmount, goal, Time.DeltaTime / MathF.Max(0.01f, switchHalfTime));
                yield return null;
            }
            yield break;
        }

        var target = Behavior(index);
        if (target == null || !target.haveWeapon) yield break;
        int gen = ++_switchGeneration;
        _switchTickFrame = (int)Time.FrameCount;

        var cur = CurrentWeaponBehavior;
        if (index == currentWeapon && cur != null && cur.SceneObject.ActiveSelf && cur.lowerAmount <= 0f) yield break;

        if (cur != null && index != currentWeapon && cur.SceneObject.ActiveSelf)
        {
            cur.CancelReload();
            while (cur.lowerAmount < 1f)
            {
                if (gen != _switchGeneration) yield break;
                _switchTickFrame = (int)Time.FrameCount;
                cur.lowerAmount = MathX.MoveTowards(cur.lowerAmount, 1f, Time.DeltaTime / MathF.Max(0.01f, switchHalfTime));
                yield return null;
            }
            if (gen != _switchGeneration) yield break;
        }
        if (!target.haveWeapon) yield break; // given away while the old one went down
        ShowOnly(index, index == currentWeapon && target.SceneObject.ActiveSelf ? target.lowerAmount : 1f);

        while (target.lowerAmount > 0f)
        {
            if (gen != _switchGeneration) yield break;
            _switchTickFrame = (int)Time.FrameCount;
            target.lowerAmount = MathX.MoveTowards(target.lowerAmount, 0f, Time.DeltaTime / MathF.Max(0.01f, switchHalfTime));
            yield return null;
        }
    }

    void ShowOnly(int index, float lowered)
    {
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var o = weaponOrder[i];
            if (!o.IsAlive() || i == index) continue;
            o.Tag = "Untagged";
            if (o.ActiveSelf) o.SetActive(false);
        }
        currentWeapon = index;
        var t = weaponOrder[index];
        var w = t.GetComponent<WeaponBehavior>();
        w.lowerAmount = lowered;
        t.Tag = CurrentGunTag;
        if (!t.ActiveSelf) t.SetActive(true);
    }

    /// <summary>Switches to the next carried weapon after the current one, wrapping round.</summary>
    public void SelectNext()
    {
        int n = weaponOrder.Length;
        for (int k = 1; k < n; k++)
        {
            int i = (currentWeapon + k) % n;
            var w = Behavior(i);
            if (w != null && w.haveWeapon)
            {
                StartSequence(SelectWeapon(i));
                return;
            }
        }
    }

    public void UpdateTotalWeapons()
    {
        int n = 0;
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var w = Behavior(i);
            if (w != null && w.haveWeapon && w.addsToTotalWeaps) n++;
        }
        totalWeapons = n;
    }

    // ---- dropping ----

    /// <summary>
    /// Throws a carried, droppable weapon into the world as a pickup spawned from its template; when it was
    /// the current one, the next carried weapon comes up.
    /// </summary>
    public void DropWeapon(int index)
    {
        var w = Behavior(index);
        if (w == null || !w.haveWeapon || !w.droppable) return;
        var v = View;
        if (w.pickupTemplate.IsAlive())
        {
            var pos = v.Position + v.Forward * 0.7f - Vector3.UnitY * 0.25f;
            var item = SceneObject.Spawn(w.pickupTemplate, pos, v.Rotation);
            item.Tag = w.pickupTemplate.Tag;
            if (!item.ActiveSelf) item.SetActive(true);
            var kp = item.GetComponent<KitPickup>();
            if (kp != null && kp.kind == KitPickupKind.Weapon)
            {
                kp.weaponNumber = w.weaponNumber;
                kp.amount = w.bulletsLeft + w.ammo;
            }
            var rb = item.GetComponent<Rigidbody>();
            if (rb != null)
            {
                var carrier = player != null && player.Mover != null ? player.Mover.Velocity : Vector3.Zero;
                rb.Velocity = v.Forward * 4f + Vector3.UnitY * 1.5f + carrier;
                rb.AngularVelocity = new Vector3(Rng.Range(-3f, 3f), Rng.Range(-3f, 3f), Rng.Range(-3f, 3f));
            }
        }
        w.haveWeapon = false;
        w.CancelReload();
        if (index == currentWeapon)
        {
            w.SceneObject.Tag = "Untagged";
            w.SceneObject.SetActive(false);
            int next = FirstOwned(index + 1);
            var nw = Behavior(next);
            if (nw != null && nw.haveWeapon) StartSequence(SelectWeapon(next));
        }
        UpdateTotalWeapons();
    }

    // ---- grenades ----

    /// <summary>Throws one grenade of the grenade weapon's reserve (the held weapon goes down meanwhile).</summary>
    public bool ThrowGrenade()
    {
        var g = grenadeWeapon;
        if (_throwing || g == null || !g.haveWeapon || g.ammo <= 0 || !grenadeTemplate.IsAlive() || !CanAct) return false;
        StartSequence(Throw());
        return true;
    }

    IEnumerator Throw()
    {
        _throwing = true;
        var held = CurrentWeaponBehavior;
        if (held != null) held.CancelReload();
        yield return SelectWeapon(currentWeapon, true);
        if (grenadeInHand != null) grenadeInHand.SetActive(true);
        KitSounds.PlayAt("grenade_pin", View.Position, 0.6f);
        yield return Wait.Seconds(0.15f);
        if (CanAct && grenadeWeapon != null && grenadeWeapon.ammo > 0)
        {
            grenadeWeapon.ammo--;
            Launch();
        }
        if (grenadeInHand != null) grenadeInHand.SetActive(false);
        _throwing = false;
        yield return SelectWeapon(currentWeapon, false, true);
    }

    /// <summary>The grenade leaves the hand along the view with a lob, plus the player's own speed.</summary>
    internal Grenade Launch()
    {
        var v = View;
        var pos = v.Position + v.Forward * 0.45f + v.Right * 0.18f - v.Up * 0.1f;
        var o = SceneObject.Spawn(grenadeTemplate, pos, v.Rotation);
        o.SetActive(true);
        var rb = o.GetComponent<Rigidbody>();
        if (rb != null)
        {
            var carrier = player != null && player.Mover != null ? player.Mover.Velocity : Vector3.Zero;
            rb.Velocity = v.Forward * grenadeThrowSpeed + Vector3.UnitY * grenadeThrowUp + carrier;
            rb.AngularVelocity = new Vector3(Rng.Range(-6f, 6f), Rng.Range(-6f, 6f), Rng.Range(-6f, 6f));
        }
        var grenade = o.GetComponent<Grenade>();
        if (grenade != null)
        {
            grenade.thrower = player;
            if (grenadeWeapon != null)
            {
                if (grenadeWeapon.damage > 0f) grenade.explosionDamage = grenadeWeapon.damage;
                if (grenadeWeapon.range > 0f) grenade.blastRadius = grenadeWeapon.range;
            }
        }
        if (player != null && player.Mover != null)
            foreach (var c in o.GetComponentsInChildren<Collider>())
                Physics.IgnoreCollision(c, player.Mover);
        return grenade;
    }

    // ---- per frame ----

    public override void Update()
    {
        var input = player != null ? player.Input : null;
        bool act = CanAct && input != null;
        var cur = CurrentWeaponBehavior;
        // Others grant weapons by setting their flags; the total follows.
        UpdateTotalWeapons();

        // A switch whose sequence was stopped half-way (its host destroyed, its sequences cancelled) is finished here.
        if (!IsSwitching && !_throwing && cur != null && cur.haveWeapon)
        {
            if (!cur.SceneObject.ActiveSelf) ShowOnly(currentWeapon, 1f);
            if (cur.lowerAmount > 0f)
                cur.lowerAmount = MathX.MoveTowards(cur.lowerAmount, 0f, Time.DeltaTime / MathF.Max(0.01f, switchHalfTime));
        }
        else if (!IsSwitching && !_throwing && (cur == null || !cur.haveWeapon))
        {
            int owned = FirstOwned(currentWeapon);
            var ow = Behavior(owned);
            if (ow != null && ow.haveWeapon) StartSequence(SelectWeapon(owned));
        }

        bool dead = player != null && player.dead;
        if (cur != null)
        {
            cur.triggerHeld = act && input.fireHold && !_throwing;
            cur.aiming = act && input.zoomHold && !_throwing;
            if (act && input.reloadPress && !_throwing) cur.StartReload();
            if (dead && cur.SceneObject.ActiveSelf) cur.lowerAmount = MathX.MoveTowards(cur.lowerAmount, 1f, Time.DeltaTime * 2f);
            hud?.SetSpread(cur.CurrentSpread);
            hud?.SetScope(cur.scoped && cur.AimBlend > 0.85f && !dead);
        }
        else hud?.SetScope(false);

        bool next = input != null && input.selectNextPress;
        bool grenade = input != null && input.grenadeHold;
        bool drop = input != null && input.dropPress;
        if (act)
        {
            if (next && !_prevNext) SelectNext();
            if (grenade && !_prevGrenade) ThrowGrenade();
            if (drop && !_prevDrop) DropWeapon(currentWeapon);
            ReadNumberKeys(input);
        }
        _prevNext = next;
        _prevGrenade = grenade;
        _prevDrop = drop;
    }

    void ReadNumberKeys(FpsInput input)
    {
        Select(input.selectWeap0Press, 0);
        Select(input.selectWeap1Press, 1);
        Select(input.selectWeap2Press, 2);
        Select(input.selectWeap3Press, 3);
        Select(input.selectWeap4Press, 4);
        Select(input.selectWeap5Press, 5);
        Select(input.selectWeap6Press, 6);
        Select(input.selectWeap7Press, 7);
    }

    void Select(bool pressed, int index)
    {
        if (pressed && !_prevSelect[index] && index != currentWeapon)
        {
            var w = Behavior(index);
            if (w != null && w.haveWeapon) StartSequence(SelectWeapon(index));
        }
        _prevSelect[index] = pressed;
    }
}
