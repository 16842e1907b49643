using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// Plays a level the way a person does: it turns the view through the look pad, walks with the movement
/// stick and presses the input bridge's buttons. What it knows is what a person has on screen: the markers
/// and edge arrows over the soldiers and pickups, the health bar, the ammunition label, the pick-up prompt,
/// and what its eye sees (a ray from the camera); it finds its way with the navigation mesh as a person
/// finds it with the map. It never moves the player, never touches a soldier and never reads a soldier's
/// state. <see cref="Think"/> runs once before every frame.
/// </summary>
public sealed class MachinePlayer
{
    enum Mode { Hunt, Fight, Cover, Pickup }

    const float EyeContactDelay = 0.22f;   // a person's reaction to a soldier coming into view
    const float MaxTurnPerSecond = 540f;
    const float FightRange = 24f;          // closer than this a pistol head shot lands often
    const float SniperRange = 400f;
    const float HurtHealth = 55f;
    const float WantFirstAidBelow = 65f;
    const float WaistHeight = 0.5f;        // where the soldiers' fire lands, above the feet
    const float SoldierEye = 1.45f;
    static readonly int SightMask = Layers.DefaultRaycastMask & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Weapon)
        & ~(1 << GameLayers.Pickup) & ~(1 << GameLayers.Effects) & ~(1 << GameLayers.Trigger);
    static readonly int WorldMask = SightMask & ~(1 << GameLayers.NPCs);

    static readonly bool TraceShots = Environment.GetEnvironmentVariable("ZOLTA_AUTOPLAY_SHOTS") == "1";

    readonly InputControl _input;
    readonly TouchJoystick _stick;
    readonly TouchPad _pad;
    readonly SmoothLook _look;
    readonly Transform _eye;
    readonly Transform _body;
    readonly PlayerWeapons _weapons;
    readonly OffScreenIndicator _markers;
    readonly SceneObject _pickUpPrompt;
    readonly bool _sniper;
    readonly NavPath _path = new();
    readonly System.Random _rng;

    Mode _mode = Mode.Hunt;
    Transform _target;            // the soldier being hunted or fought (its marker)
    float _targetSeenFor;
    Vector3 _goal;
    bool _hasGoal;
    float _repathAt, _now;
    Vector3 _lastPos;
    float _stuckSince, _unstickUntil;
    Vector2 _unstickAxis;
    float _lastHealth = 100f, _hurtAt = -100f;
    Vector3 _coverPoint;
    float _coverUntil, _coverAt;
    bool _triggerDown, _underFire;
    int _visibleCount;
    Vector2 _lastStep, _prevStep;
    int _pulse;                   // frames left of a one-frame button press
    float _switchAt, _pickupTriedAt = -100f;
    Transform _pickup;
    float _pickupStarted = -1f;
    readonly List<Transform> _seenRecently = new();
    readonly Dictionary<Transform, float> _lastSeen = new();

    public MachinePlayer(bool sniperLevel, int seed = 1)
    {
        _input = SceneObject.FindFirst<InputControl>();
        _body = _input.Transform;
        _look = _input.SceneObject.GetComponentInChildren<SmoothLook>();
        _weapons = _input.SceneObject.GetComponentInChildren<PlayerWeapons>(true);
        _stick = _input.Joystick;
        _pad = SceneObject.FindFirst<DragHandeler>().touchPad;
        _eye = SceneObject.FindWithTag(Camera.MainCameraTag).Transform;
        _markers = SceneObject.FindFirst<OffScreenIndicator>();
        _pickUpPrompt = _input.ItemPickUpObj;
        _sniper = sniperLevel;
        _rng = new System.Random(seed);
        _lastPos = _body.Position;
    }

    /// <summary>Health as the HUD shows it.</summary>
    static float Health => GameManager.instance.IsAlive() ? GameManager.instance.playerHealth : 0f;

    WeaponBehavior Gun => _weapons.CurrentWeaponBehavior;

    /// <summary>A round in the chamber and the gun up, as the view and the ammunition label show.</summary>
    bool GunReady
    {
        get
        {
            var g = Gun;
            return g != null && !_weapons.IsSwitching && !g.IsReloading && (g.IsMelee || g.bulletsLeft > 0);
        }
    }

    /// <summary>A one-line account of what the player is doing, for following a run.</summary>
    public string Describe()
    {
        var p = _body.Position;
        var g = Gun;
        return $"t={_now:F1} at=({p.X:F1},{p.Y:F1},{p.Z:F1}) yaw={_look.yaw:F0} {_mode} hp={Health:F0} target={_target?.SceneObject.Name ?? "-"}"
            + $" seen={_targetSeenFor:F1} vis={_visibleCount} gun={g?.displayName} {g?.bulletsLeft}/{g?.ammo} zoom={_input.zoomHold} path={_path.Corners.Count}";
    }

    /// <summary>One frame's decisions, made before the frame runs.</summary>
    public void Think(float dt)
    {
        _now += dt;
        _prevStep = _lastStep;
        _lastStep = Vector2.Zero;
        ReleasePulses();
        float health = Health;
        if (health < _lastHealth - 0.01f) _hurtAt = _now;
        _lastHealth = health;

        var visible = NearestVisibleSoldier(out var aimPoint, out float distance);
        if (visible != _target || visible == null) _targetSeenFor = 0f;
        if (visible != null) { _target = visible; _targetSeenFor += dt; }

        ManageWeapon();

        if (_sniper) { Snipe(visible, aimPoint, distance, dt); return; }

        // Hurt and under fire: get something solid between the shooters and the legs first.
        bool underFire = _now - _hurtAt < 1.2f;
        _underFire = underFire;
        // Shot at while hurt, outnumbered, or with no round ready: hide first, fight from there.
        bool exposed = health < HurtHealth || !GunReady || _visibleCount >= 2 || (visible != null && !InReach(distance));
        if (_mode != Mode.Cover && underFire && exposed && FindCover(out _coverPoint))
        {
            _mode = Mode.Cover;
            _coverAt = _now;
            _coverUntil = _now + 20f;
        }

        if (_mode == Mode.Cover)
        {
            float d = Flat(_coverPoint - _body.Position).Length();
            bool arrived = d < 0.8f;
            bool targetInReach = visible != null && InReach(distance);
            // Hit again where it should be safe: the shooter has moved, find a better spot.
            if (arrived && underFire && _now - _coverAt > 1.5f && FindCover(out var better))
            {
                _coverPoint = better;
                _coverAt = _now;
                arrived = false;
            }
            // Safe for a while and nobody in reach from here: go after them again.
            bool done = _now - _hurtAt > 3f && GunReady && !targetInReach;
            if (_now < _coverUntil && !done)
            {
                if (!arrived)
                {
                    SetGoal(_coverPoint);
                    Steer(dt, sprint: true);
                }
                else Stand();
                if (visible != null) AimAndFire(aimPoint, distance, dt, allowFire: true);
                else if (!arrived) LookAlongPath(dt);
                else LookToward(NearestMarker(out _)?.Position ?? _coverPoint, dt);
                return;
            }
            _mode = Mode.Hunt;
        }

        if (visible != null && InReach(distance) && (distance < FightRange || underFire || !GoalReachable(visible.Position)))
        {
            _mode = Mode.Fight;
            Stand();
            AimAndFire(aimPoint, distance, dt, allowFire: true);
            return;
        }

        // Ammunition running low, or a pickup close by while nobody is shooting: go and take it.
        if ((_now - _hurtAt > 4f || RoundsLeft() < 30) && WantPickup(out var pickup))
        {
            _mode = Mode.Pickup;
            float away = Flat(pickup.Position - _body.Position).Length();
            if (away > 1f)
            {
                SetGoal(pickup.Position);
                Steer(dt, sprint: away > 12f);
            }
            else Stand();
            // Close by, look down at it so the prompt comes up, and take it.
            if (away < 3f) LookAt(pickup.Position, dt);
            else if (visible != null) AimAndFire(aimPoint, distance, dt, allowFire: distance < FightRange * 1.5f);
            else LookAlongPath(dt);
            if (_pickUpPrompt.IsAlive() && _pickUpPrompt.ActiveSelf && _now - _pickupTriedAt > 0.5f)
            {
                _input.PickWeapon(true);
                _pulse = 2;
                _pickupTriedAt = _now;
                _pickup = pickup;
            }
            else if (away < 3f && _pickupStarted < 0f) _pickupStarted = _now;
            // Standing at it and no prompt (a gun already full): leave it be for a while.
            if (_pickupStarted >= 0f && _now - _pickupStarted > 3f) { _pickup = pickup; _pickupTriedAt = _now; _pickupStarted = -1f; }
            return;
        }

        _mode = Mode.Hunt;
        _pickupStarted = -1f;
        var marker = visible != null ? visible : NearestMarker(out _);
        if (marker == null) { Stand(); ReleaseTrigger(); return; }
        SetGoal(ApproachPoint(marker.Position));
        // Far off: run; closing in: walk so the soldier comes into view before he is on us.
        Steer(dt, sprint: Flat(marker.Position - _body.Position).Length() > 35f && health > HurtHealth);
        if (visible != null) AimAndFire(aimPoint, distance, dt, allowFire: distance < FightRange * 1.6f);
        else LookAlongPath(dt);
    }

    // ---- seeing ----

    /// <summary>The closest soldier whose head or chest the eye can see now, with where to aim.</summary>
    Transform NearestVisibleSoldier(out Vector3 aim, out float distance)
    {
        aim = default;
        distance = float.MaxValue;
        Transform best = null;
        _visibleCount = 0;
        if (!_markers.IsAlive()) return null;
        var eye = _eye.Position;
        for (int i = 0; i < _markers.Count; i++)
        {
            var t = _markers.TargetAt(i, out int kind);
            if (t == null || kind != OffScreenIndicator.Enemy) continue;
            float d = Vector3.Distance(t.Position, eye);
            if (d > (_sniper ? SniperRange : 160f)) continue;
            // The head when close or through a scope, the chest otherwise (a bigger mark at range).
            bool headFirst = _sniper || d < FightRange;
            if (!SeePart(t, headFirst, out var point) && !SeePart(t, !headFirst, out point)) continue;
            _visibleCount++;
            _lastSeen[t] = _now;
            if (d >= distance) continue;
            best = t;
            aim = point;
            distance = d;
        }
        return best;
    }

    /// <summary>True when a ray from the eye reaches the soldier's head (or chest) first.</summary>
    bool SeePart(Transform soldier, bool head, out Vector3 point)
    {
        point = PartPoint(soldier, head);
        var eye = _eye.Position;
        var to = point - eye;
        float len = to.Length();
        if (len < 1e-3f) return false;
        if (!Physics.Raycast(eye, to / len, out var hit, len + 0.5f, SightMask)) return false;
        return hit.Collider.Transform.IsChildOf(soldier);
    }

    static Vector3 PartPoint(Transform soldier, bool head)
    {
        foreach (var c in soldier.SceneObject.GetComponentsInChildren<Collider>())
            if (c.SceneObject.Tag == (head ? "Head" : "Body")) return c.Bounds.Center;
        return soldier.Position + new Vector3(0f, head ? 1.62f : 1.2f, 0f);
    }

    Transform NearestMarker(out float distance)
    {
        distance = float.MaxValue;
        Transform best = null;
        if (!_markers.IsAlive()) return null;
        for (int i = 0; i < _markers.Count; i++)
        {
            var t = _markers.TargetAt(i, out int kind);
            if (t == null || kind != OffScreenIndicator.Enemy) continue;
            float d = Vector3.Distance(t.Position, _body.Position);
            // Keep after the one already chosen unless another is much nearer.
            if (t == _target) d *= 0.7f;
            if (d < distance) { distance = d; best = t; }
        }
        return best;
    }

    // ---- aiming and shooting ----

    void AimAndFire(Vector3 point, float distance, float dt, bool allowFire)
    {
        var (dYaw, dPitch) = Turn(point, dt);
        var gun = Gun;
        if (gun == null) return;
        if (!_input.zoomHold && !gun.IsMelee && _targetSeenFor > 0.05f) Zoom(true);
        // Fire when the sight covers the mark: a head's width at this distance, never tighter than the gun's steadiness.
        float tolerance = MathF.Max(0.04f, MathF.Atan2(0.09f, MathF.Max(distance, 1f)) * MathX.Rad2Deg);
        bool onMark = MathF.Abs(dYaw) < tolerance && MathF.Abs(dPitch) < tolerance;
        // The sights (or the scope) up before the shot, as the view shows.
        bool steady = gun.IsMelee || !_input.zoomHold || gun.AimBlend > 0.95f;
        // The view moved last frame only as the thumb moved it: the kick of the last shot has settled.
        var drift = _look.LastDelta - _prevStep;
        steady &= MathF.Abs(drift.X) < tolerance * 0.5f && MathF.Abs(drift.Y) < tolerance * 0.5f;
        bool ready = allowFire && InReach(distance) && onMark && steady && _targetSeenFor >= EyeContactDelay && gun.bulletsLeft > 0 && !gun.IsReloading;
        if (ready && !_triggerDown && TraceShots)
            Console.WriteLine($"shot t={_now:F2} d={distance:F0} err=({dYaw:F3},{dPitch:F3}) tol={tolerance:F3} spread={gun.CurrentSpread:F3} blend={gun.AimBlend:F2} drift={drift} target={_target?.SceneObject.Name}");
        if (gun.semiAuto) _triggerDown = ready && !_triggerDown;
        else _triggerDown = ready;
        _input.Fire_UI(_triggerDown);
    }

    /// <summary>Out of the gun's reach a shot only gives the player away: its aimed cone must fit a chest there.</summary>
    /// <summary>Shot at from afar, firing back is worth it with a cone twice that wide.</summary>
    bool InReach(float distance)
    {
        var gun = Gun;
        if (gun == null) return false;
        if (gun.IsMelee) return distance < gun.range;
        float cone = gun.spread * gun.aimSpreadFactor * MathX.Deg2Rad;
        float mark = _now - _hurtAt < 3f ? 1.5f : 0.7f;
        return cone * distance < mark && distance < gun.range;
    }

    void ReleaseTrigger()
    {
        _triggerDown = false;
        _input.Fire_UI(false);
    }

    /// <summary>Turns the view toward a point through the look pad, no faster than a quick thumb; returns the error left.</summary>
    (float yaw, float pitch) Turn(Vector3 point, float dt)
    {
        var to = point - _eye.Position;
        float flat = new Vector2(to.X, to.Z).Length();
        float yaw = MathF.Atan2(to.X, -to.Z) * MathX.Rad2Deg;
        float pitch = MathF.Atan2(to.Y, flat) * MathX.Rad2Deg;
        float dYaw = MathX.DeltaAngle(_look.yaw, yaw), dPitch = pitch - _look.pitch;
        float max = MaxTurnPerSecond * dt;
        var step = new Vector2(dYaw, dPitch);
        if (step.Length() > max) step = Vector2.Normalize(step) * max;
        float perUnit = 0.1f * _look.sensitivity * MathF.Max(Time.TimeScale, 0.01f);
        if (step.LengthSquared() > 1e-8f) _pad.AddExternalDelta(step / perUnit);
        _lastStep = step;
        return (dYaw - step.X, dPitch - step.Y);
    }

    void LookAt(Vector3 point, float dt)
    {
        ReleaseTrigger();
        if (_input.zoomHold) Zoom(false);
        Turn(point, dt);
    }

    void LookToward(Vector3 point, float dt)
    {
        ReleaseTrigger();
        if (_input.zoomHold) Zoom(false);
        Turn(new Vector3(point.X, _eye.Position.Y, point.Z), dt);
    }

    void LookAlongPath(float dt)
    {
        ReleaseTrigger();
        if (_input.zoomHold) Zoom(false);
        var ahead = _body.Position + Flat(NextCorner() - _body.Position) * 4f;
        var marker = NearestMarker(out float d);
        // Close to a soldier, watch where he is rather than the path.
        if (marker != null && d < 40f) ahead = marker.Position + new Vector3(0f, 1.4f, 0f);
        else ahead.Y = _eye.Position.Y;
        Turn(ahead, dt);
    }

    void Zoom(bool on)
    {
        if (_input.zoomHold == on) return;
        _input.Zoom_UI(on);
    }

    // ---- weapons ----

    void ManageWeapon()
    {
        var gun = Gun;
        if (gun == null || _weapons.IsSwitching || _now < _switchAt) return;
        int best = BestWeapon();
        // Under fire with rounds in hand, keep shooting rather than change guns.
        bool busy = _underFire && gun.bulletsLeft > 0;
        if (best >= 0 && best != _weapons.currentWeapon && !busy)
        {
            _input.SwitchWeapon(true);
            _pulse = 2;
            _switchAt = _now + 0.1f;
            return;
        }
        // Empty clip with rounds in reserve: reload now rather than waiting for the gun.
        if (!gun.IsMelee && gun.bulletsLeft == 0 && gun.ammo > 0 && !gun.IsReloading)
        {
            _input.Reload_UI(true);
            _pulse = 2;
        }
    }

    /// <summary>The owned gun with rounds that hits hardest per second; the knife when nothing else is left.</summary>
    int BestWeapon()
    {
        int best = -1;
        float bestScore = 0f;
        for (int i = 0; i < _weapons.weaponOrder.Length; i++)
        {
            var w = _weapons.Behavior(i);
            if (w == null || !w.haveWeapon || w.IsMelee || w.bulletsLeft + w.ammo <= 0) continue;
            float score = _sniper ? (w.scoped ? 1000f : 1f) : w.damage * w.pellets / MathF.Max(w.fireRate, 0.05f) / (1f + w.spread);
            if (score > bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    int RoundsLeft()
    {
        int n = 0;
        for (int i = 0; i < _weapons.weaponOrder.Length; i++)
        {
            var w = _weapons.Behavior(i);
            if (w != null && w.haveWeapon && !w.IsMelee) n += w.bulletsLeft + w.ammo;
        }
        return n;
    }

    void ReleasePulses()
    {
        if (_pulse > 0 && --_pulse == 0)
        {
            _input.SwitchWeapon(false);
            _input.Reload_UI(false);
            _input.PickWeapon(false);
            _input.Jump_UI(false);
        }
    }

    // ---- pickups ----

    bool WantPickup(out Transform pickup)
    {
        pickup = null;
        if (!_markers.IsAlive()) return false;
        bool low = RoundsLeft() < 30;
        bool hurt = Health < WantFirstAidBelow;
        float bestD = float.MaxValue;
        for (int i = 0; i < _markers.Count; i++)
        {
            var t = _markers.TargetAt(i, out int kind);
            if (t == null || kind != OffScreenIndicator.Pickup) continue;
            // A kit's white case and red cross tell it from a gun at a glance.
            bool kit = t.SceneObject.GetComponent<FirstAidPickup>() != null;
            float d = Flat(t.Position - _body.Position).Length();
            if (kit)
            {
                // Kept for when it is needed; then worth a walk.
                if (!hurt || d > 60f || !GoalReachable(t.Position)) continue;
                d *= 0.5f;
            }
            // A pickup already tried that stays (a full gun) is left alone unless ammunition runs low.
            else if (t == _pickup && (_now - _pickupTriedAt < 20f || !low)) continue;
            else if (!low && d >= 30f) continue;
            if (d < bestD) { bestD = d; pickup = t; }
        }
        return pickup != null;
    }

    // ---- cover ----

    /// <summary>A reachable spot near by where every soldier seen lately would hit cover instead of the legs.</summary>
    bool FindCover(out Vector3 point) =>
        // Hidden from every soldier in range if there is such a spot, else from those who could be shooting.
        FindCover(out point, all: true) || FindCover(out point, all: false);

    bool FindCover(out Vector3 point, bool all)
    {
        point = default;
        _seenRecently.Clear();
        for (int i = 0; i < _markers.Count; i++)
        {
            var t = _markers.TargetAt(i, out int kind);
            if (t == null || kind != OffScreenIndicator.Enemy) continue;
            float d = Vector3.Distance(t.Position, _body.Position);
            // Those in sight a moment ago (their muzzle flashes give them away), and anyone close.
            bool seen = _lastSeen.TryGetValue(t, out float at) && _now - at < 3f;
            if (all ? d < TerroristAI.ShotRange : seen || d < 25f) _seenRecently.Add(t);
        }
        if (_seenRecently.Count == 0) return false;
        var here = _body.Position;
        float bestCost = float.MaxValue;
        for (int ring = 1; ring <= 5; ring++)
        {
            float r = ring * 2.5f;
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                var c = here + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (!NavMesh.SamplePosition(c, out var hit, 1.5f)) continue;
                var p = hit.Position;
                if (MathF.Abs(p.Y - here.Y) > 1.5f || !Hidden(p)) continue;
                if (!NavMesh.CalculatePath(here, p, NavMesh.AllAreas, _path) || _path.Status != PathStatus.Complete) continue;
                float cost = _path.Length;
                if (cost > r * 1.8f + 2f) continue;
                if (cost < bestCost) { bestCost = cost; point = p; }
            }
            if (bestCost < float.MaxValue) break;
        }
        _hasGoal = false;
        return bestCost < float.MaxValue;
    }

    bool Hidden(Vector3 feet)
    {
        foreach (var s in _seenRecently)
        {
            var from = s.Position + new Vector3(0f, SoldierEye, 0f);
            var to = feet + new Vector3(0f, WaistHeight, 0f) - from;
            float len = to.Length();
            if (len < 1f) return false;
            if (!Physics.Raycast(from, to / len, len - 0.3f, WorldMask)) return false;
        }
        return true;
    }

    // ---- walking ----

    void SetGoal(Vector3 goal)
    {
        if (_hasGoal && Vector3.Distance(goal, _goal) < 1.5f && _now < _repathAt) return;
        _goal = goal;
        _hasGoal = true;
        _repathAt = _now + 0.5f;
        if (!NavMesh.CalculatePath(_body.Position, goal, NavMesh.AllAreas, _path)) _path.Clear();
    }

    /// <summary>Where to walk to get at a soldier: his spot, or the ground below a tower or roof he holds.</summary>
    Vector3 ApproachPoint(Vector3 at)
    {
        if (GoalReachable(at)) return at;
        var below = new Vector3(at.X, _body.Position.Y, at.Z);
        if (NavMesh.SamplePosition(below, out var hit, 8f) && NavMesh.IsReachable(_body.Position, hit.Position)) return hit.Position;
        return at;
    }

    bool GoalReachable(Vector3 at)
    {
        return NavMesh.SamplePosition(at, out _, 2f) && NavMesh.IsReachable(_body.Position, at);
    }

    Vector3 NextCorner()
    {
        var here = _body.Position;
        var c = _path.Corners;
        for (int i = 0; i < c.Count; i++)
            if (Flat(c[i] - here).Length() > 0.7f && (i > 0 || c.Count == 1)) return c[i];
        return _hasGoal ? _goal : here;
    }

    void Steer(float dt, bool sprint)
    {
        var here = _body.Position;
        // Walking into something for a second and a half: step aside and hop.
        if (Flat(here - _lastPos).Length() > 0.6f) { _lastPos = here; _stuckSince = _now; }
        if (_now - _stuckSince > 1.5f && _now > _unstickUntil)
        {
            float side = _rng.Next(2) == 0 ? -1f : 1f;
            _unstickAxis = new Vector2(side, -0.4f);
            _unstickUntil = _now + 0.8f;
            _stuckSince = _now;
            _input.Jump_UI(true);
            _pulse = 2;
            _hasGoal = false;
        }
        if (_now < _unstickUntil) { _stick.SetExternalAxis(_unstickAxis); return; }

        var to = Flat(NextCorner() - here);
        if (to.LengthSquared() < 0.04f) { Stand(); return; }
        var dir = Vector3.Normalize(to);
        float yaw = _look.yaw * MathX.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
        var axis = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, forward));
        // A full push forward sprints; anything else walks.
        axis *= sprint && axis.Y > 0.8f ? 1f : 0.7f;
        _stick.SetExternalAxis(axis);
    }

    void Stand()
    {
        _stick.SetExternalAxis(Vector2.Zero);
        _stuckSince = _now;
        _lastPos = _body.Position;
    }

    // ---- sniper levels: a fixed post and a scope ----

    void Snipe(Transform visible, Vector3 aim, float distance, float dt)
    {
        _mode = visible != null ? Mode.Fight : Mode.Hunt;
        Stand();
        if (visible == null)
        {
            ReleaseTrigger();
            var marker = NearestMarker(out _);
            if (marker != null) Turn(marker.Position + new Vector3(0f, 1.4f, 0f), dt);
            return;
        }
        AimAndFire(aim, distance, dt, allowFire: true);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
