using System.Collections;
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// The player character: hit points and damage, walking on its <see cref="CharacterMover"/> (sprint, crouch,
/// jump, gravity, head bob), bullet time, the "use" ray with its reticle switch, death and the restarting state.
/// Its only input is the <see cref="FpsInput"/> record on the same object.
/// </summary>
[RunOrder(FrameOrder.Kit)]
public class FpsPlayer : Component
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public bool blocking;
    /// <summary>Fraction of incoming damage removed while blocking.</summary>
    public float blockDamageReduction = 0.5f;
    public bool restarting;
    public bool dead;

    public bool allowBulletTime = true;
    public float bulletTimeSpeed = 0.35f;
    /// <summary>Time-scale change per real second while easing in or out of bullet time.</summary>
    public float bulletTimeEaseRate = 2.5f;
    public bool bulletTimeActive { get; private set; }

    public float useReach = 2.5f;
    public string currentItemText = "";
    public bool reticleNormal = true;

    public float walkSpeed = 4.2f;
    public float sprintSpeed = 7f;
    public float crouchSpeed = 2f;
    public float jumpSpeed = 5.5f;
    /// <summary>Metres a second up a climbable edge.</summary>
    public float climbSpeed = 2.4f;
    public float gravity = 18f;
    public float groundAcceleration = 40f;
    public float airAcceleration = 8f;

    public float standingHeight = 1.8f;
    public float crouchingHeight = 1.1f;
    /// <summary>Eye below the top of the capsule.</summary>
    public float eyeBelowTop = 0.18f;
    public float bobAmount = 0.045f;
    /// <summary>Bob cycles per metre walked (a cycle is two steps).</summary>
    public float bobCyclesPerMetre = 0.32f;
    /// <summary>Landing faster than this (metres per second) hurts.</summary>
    public float fallDamageSpeed = 13f;
    public float fallDamagePerSpeed = 8f;

    public bool restartOnDeath;
    public float restartDelay = 2f;

    /// <summary>Turned by the look (pitch); moved up and down by crouching and the bob.</summary>
    public Transform cameraRig;
    /// <summary>The camera under the rig; takes the view kick and the fall at death.</summary>
    public Transform viewCamera;
    public FpsHud hud;
    /// <summary>Optional number readout of the hit points.</summary>
    public Label healthReadout;
    public string painSound = "hurt";
    public string footstepSound = "footstep";

    [NoCopy] CharacterMover _mover;
    [NoCopy] FpsInput _input;
    [NoCopy] Vector3 _planarVelocity;
    [NoCopy] float _verticalSpeed, _height, _bobPhase, _lastPain = -10f, _deathDrop, _jumpBuffer;
    [NoCopy] bool _wasGrounded, _leavingBulletTime, _prevJump, _prevUse, _started;
    [NoCopy] float _fixedStepBase = 0.02f;
    [NoCopy] Vector3 _kick, _kickVelocity;
    [NoCopy] Collider _useTarget;
    [NoCopy] EdgeClimbZone _climbZone;

    public CharacterMover Mover => _mover;
    /// <summary>The input record on the player object (the game adds it; null until it does).</summary>
    public FpsInput Input
    {
        get
        {
            if (!_input.IsAlive()) _input = SceneObject.IsAlive() ? GetComponent<FpsInput>() : null;
            return _input;
        }
    }
    /// <summary>Ground speed of the last frame.</summary>
    public float Speed { get; private set; }
    public bool IsCrouching => _height < standingHeight - 0.05f;
    public bool IsGrounded => _mover != null && _mover.IsGrounded;
    /// <summary>Going up (or over) a climbable edge this frame.</summary>
    public bool IsClimbing { get; private set; }
    /// <summary>How far the feet rise above an edge before stepping over it.</summary>
    public const float ClimbClearance = 0.15f;
    /// <summary>The collider the "use" ray rests on while it shows the use reticle.</summary>
    public Collider UseTarget => _useTarget.IsAlive() ? _useTarget : null;

    static int UseMask => Layers.DefaultRaycastMask & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Weapon);

    public override void Awake()
    {
        _mover = GetComponent<CharacterMover>();
        _height = standingHeight;
        if (cameraRig == null) cameraRig = GetComponentInChildren<SmoothLook>(true)?.Transform;
    }

    public override void Start()
    {
        _started = true;
        if (hud == null) hud = GetComponentInChildren<FpsHud>(true);
        // The pick-up prompt starts in step with the reticle.
        SetReticle(reticleNormal);
    }

    // ---- damage ----

    /// <summary>The player dies below one hit point; what is left under it is not enough to play on.</summary>
    public static bool IsDeadAt(float hitPoints) => hitPoints < 1f;

    public void ApplyDamage(float damage, Transform attacker, bool isMeleeAttack)
    {
        if (IsDeadAt(hitPoints))
        {
            hitPoints = MathX.Clamp(hitPoints, 0f, maximumHitPoints);
            return;
        }
        if (float.IsNaN(damage)) return;
        if (blocking) damage *= 1f - MathX.Clamp01(blockDamageReduction);
        if (!invulnerable) hitPoints -= damage;

        if (healthReadout != null) healthReadout.Text = MathF.Max(0f, MathF.Ceiling(hitPoints)).ToString("0");
        if (!invulnerable && damage > 0f)
        {
            hud?.PainFlash(0.35f + MathX.Clamp01(damage / 30f) * 0.5f);
            float now = Time.RealTimeSinceStartup;
            if (now - _lastPain > 0.25f)
            {
                _lastPain = now;
                KitSounds.Play2D(painSound, 0.8f, Rng.Range(0.92f, 1.08f));
            }
            ViewKick(damage, attacker, isMeleeAttack);
        }

        var sink = FpsHooks.LiveHealthSink;
        if (sink != null)
        {
            try { sink.setPlayerHealth(hitPoints); }
            catch (Exception ex) { Log.Exception("player health hook", ex); }
        }

        if (IsDeadAt(hitPoints)) SceneObject.SendMessage("Die");
    }

    void ViewKick(float damage, Transform attacker, bool melee)
    {
        float k = MathF.Min(1f, damage / 20f) * (melee ? 2f : 1f);
        float side = Rng.Range(-1f, 1f);
        if (attacker.IsAlive())
        {
            var to = attacker.Position - Transform.Position;
            side = Vector3.Dot(to, Transform.Right) >= 0f ? -1f : 1f;
        }
        _kickVelocity += new Vector3(-4f * k - 1f, side * 2f * k, side * 6f * k) * 12f;
    }

    /// <summary>A shake of the view, for blasts nearby.</summary>
    public void Shake(float strength)
    {
        strength = MathX.Clamp01(strength);
        _kickVelocity += new Vector3(-10f, Rng.Range(-6f, 6f), Rng.Range(-12f, 12f)) * strength * 6f;
    }

    public void Die()
    {
        if (dead) return;
        dead = true;
        hud?.SetCrosshairVisible(false);
        if (!reticleNormal) SetReticle(true);
        if (restartOnDeath) Invoke(nameof(RestartMap), restartDelay);
    }

    /// <summary>Reloads the running scene after a short fade; <see cref="restarting"/> holds until then.</summary>
    public void RestartMap()
    {
        if (restarting) return;
        restarting = true;
        StartSequence(Restart());
    }

    IEnumerator Restart()
    {
        yield return Wait.RealSeconds(1f);
        RestoreFixedStep();
        Scenes.Load(Scenes.ActiveName);
    }

    // ---- reticle and use ----

    public void SetReticle(bool reticleType)
    {
        reticleNormal = reticleType;
        hud?.SetReticle(reticleType, currentItemText);
        var prompt = SceneObject.GetComponent<IPickUpPrompt>();
        if (prompt == null) return;
        try { prompt.ShowPickUpControls(!reticleType, currentItemText); }
        catch (Exception ex) { Log.Exception("pick-up prompt hook", ex); }
    }

    void UpdateUseRay(FpsInput input)
    {
        Collider target = null;
        string text = null;
        var view = viewCamera ?? cameraRig;
        if (!dead && !restarting && view != null &&
            Physics.Raycast(view.Position, view.Forward, out var hit, useReach, UseMask))
        {
            var item = hit.Collider.GetComponentInParent<IUsableItem>();
            if (item != null)
            {
                target = hit.Collider;
                try { text = item.getNameOfItem() ?? ""; }
                catch (Exception ex) { Log.Exception("usable item name", ex); text = ""; }
            }
            else if (hit.Collider.CompareTag("Usable"))
            {
                target = hit.Collider;
                text = "";
            }
        }
        _useTarget = target;
        if (target != null)
        {
            // A second item straight after the first names the new one.
            if (reticleNormal || !string.Equals(text, currentItemText, StringComparison.Ordinal))
            {
                currentItemText = text;
                SetReticle(false);
            }
        }
        else if (!reticleNormal) SetReticle(true);

        bool use = input != null && input.usePress;
        if (use && !_prevUse && target.IsAlive())
        {
            for (var t = target.Transform; t != null; t = t.Parent)
                if (t.SceneObject.IsAlive()) t.SceneObject.SendMessage("PickUpItem", false);
        }
        _prevUse = use;
    }

    // ---- per frame ----

    public override void Update()
    {
        var input = Input;
        UpdateBulletTime(input);
        float dt = Time.DeltaTime;
        if (dt > 0f) Move(input, dt);
        UpdateUseRay(input);
        UpdateView(dt);
    }

    void Move(FpsInput input, float dt)
    {
        bool control = !dead && !restarting && input != null;
        var move = control ? new Vector2(input.moveX, input.moveY) : Vector2.Zero;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        bool crouch = control && input.crouchHold;

        // Crouching shrinks the capsule from the top; standing up needs room overhead.
        float targetHeight = crouch ? crouchingHeight : standingHeight;
        if (targetHeight > _height && !HasHeadroom(targetHeight)) targetHeight = _height;
        float h = MathX.MoveTowards(_height, targetHeight, dt * 5f);
        if (_mover != null && h != _height)
        {
            _mover.Height = h;
            _mover.Center = new Vector3(0f, h * 0.5f, 0f);
        }
        _height = h;

        bool grounded = _mover == null || _mover.IsGrounded;
        bool sprint = control && input.sprintHold && move.Y > 0.1f && !crouch;
        float speed = crouch || IsCrouching ? crouchSpeed : sprint ? sprintSpeed : walkSpeed;
        var t = Transform;
        var forward = t.Forward.Flat();
        var right = t.Right.Flat();
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        if (right.LengthSquared() > 1e-6f) right = Vector3.Normalize(right);
        var wish = (right * move.X + forward * move.Y) * speed;
        _planarVelocity = MathX.MoveTowards(_planarVelocity, wish, (grounded ? groundAcceleration : airAcceleration) * dt);

        bool jump = control && input.jumpPress;
        if (jump && !_prevJump) _jumpBuffer = 0.2f;
        _prevJump = jump;
        IsClimbing = control && !crouch && Climb(move, forward);
        if (IsClimbing) _jumpBuffer = 0f;
        else
        {
            if (_jumpBuffer > 0f)
            {
                _jumpBuffer -= dt;
                if (grounded && !IsCrouching)
                {
                    _verticalSpeed = jumpSpeed;
                    _jumpBuffer = 0f;
                    grounded = false;
                }
            }
            if (grounded && _verticalSpeed < 0f) _verticalSpeed = -1f; // keeps the capsule pressed onto slopes
            _verticalSpeed -= gravity * dt;
        }
        float fallSpeed = -_verticalSpeed;

        if (_mover != null)
        {
            var flags = _mover.Move((_planarVelocity + Vector3.UnitY * _verticalSpeed) * dt);
            if ((flags & CollisionFlags.Above) != 0 && _verticalSpeed > 0f) _verticalSpeed = 0f;
            var v = _mover.Velocity;
            Speed = new Vector2(v.X, v.Z).Length();
            if (_mover.IsGrounded)
            {
                if (!_wasGrounded && fallSpeed > fallDamageSpeed)
                    ApplyDamage((fallSpeed - fallDamageSpeed) * fallDamagePerSpeed, null, false);
                if (_verticalSpeed < -1f) _verticalSpeed = -1f;
            }
            _wasGrounded = _mover.IsGrounded;
        }
        else
        {
            t.Position += _planarVelocity * dt;
            Speed = _planarVelocity.Length();
        }

        if (_wasGrounded && Speed > 0.3f)
        {
            float before = _bobPhase;
            _bobPhase += Speed * dt * bobCyclesPerMetre;
            // One step at each half cycle.
            if (MathF.Floor(before * 2f) != MathF.Floor(_bobPhase * 2f))
                KitSounds.PlayAt(footstepSound, t.Position, 0.25f, Rng.Range(0.9f, 1.1f));
        }
        else _bobPhase = MathX.MoveTowards(_bobPhase, MathF.Round(_bobPhase * 2f) * 0.5f, dt * 0.8f);
    }

    // ---- climbing ----

    /// <summary>Switched on by a climb zone the player walks into, off when he leaves it.</summary>
    public void EnterClimbZone(EdgeClimbZone zone) => _climbZone = zone;

    public void LeaveClimbZone(EdgeClimbZone zone)
    {
        if (_climbZone == zone) _climbZone = null;
    }

    /// <summary>
    /// Inside an open climb zone, pushing forward while facing its wall: up the wall at the climb speed
    /// until the feet clear the edge, then over it onto the top. Gravity waits meanwhile.
    /// </summary>
    bool Climb(Vector2 move, Vector3 forward)
    {
        var zone = _climbZone;
        if (!zone.IsAlive() || !zone.Open || move.Y < 0.5f) return false;
        var into = zone.IntoWall;
        if (Vector3.Dot(forward, into) < 0.5f) return false;
        var feet = Transform.Position;
        float radius = _mover != null ? _mover.Radius : 0.4f;
        if (!zone.Holds(feet, radius)) return false;
        bool below = feet.Y < zone.top + ClimbClearance;
        // Up the wall only with a hand on it: the walk up to it stays a walk.
        if (below && zone.DistanceToWall(feet) > radius + 0.15f) return false;
        _planarVelocity = into * (below ? 1f : walkSpeed);
        _verticalSpeed = below ? climbSpeed : 0f;
        return true;
    }

    bool HasHeadroom(float height)
    {
        if (_mover == null) return true;
        float r = MathF.Max(0.05f, _mover.Radius * 0.9f);
        var from = Transform.Position + Vector3.UnitY * (_height - r);
        float up = height - _height;
        if (up <= 0f) return true;
        return !Physics.SphereCast(from, r, Vector3.UnitY, out _, up + 0.02f, UseMask);
    }

    void UpdateView(float dt)
    {
        float realDt = Time.UnscaledDeltaTime;
        if (cameraRig != null)
        {
            float eye = _height - eyeBelowTop;
            float bobK = MathX.Clamp01(Speed / MathF.Max(0.1f, walkSpeed)) * (IsCrouching ? 0.5f : 1f);
            float bobY = MathF.Sin(_bobPhase * MathF.PI * 4f) * bobAmount * bobK;
            float bobX = MathF.Sin(_bobPhase * MathF.PI * 2f) * bobAmount * 0.5f * bobK;
            if (dead)
            {
                // The view drops to the ground and rolls over.
                _deathDrop = MathX.MoveTowards(_deathDrop, 1f, realDt * 1.6f);
                float k = MathX.SmoothStep(0f, 1f, _deathDrop);
                cameraRig.LocalPosition = new Vector3(0f, MathX.Lerp(eye, 0.25f, k), 0f);
            }
            else cameraRig.LocalPosition = new Vector3(bobX, eye + bobY, 0f);
        }
        if (viewCamera != null)
        {
            // A damped spring pulls the kick back to rest.
            float step = MathF.Min(realDt, 0.05f);
            _kickVelocity += (-_kick * 120f - _kickVelocity * 16f) * step;
            _kick += _kickVelocity * step;
            float roll = dead ? MathX.SmoothStep(0f, 75f, _deathDrop) : 0f;
            viewCamera.LocalRotation = MathX.Euler(_kick.X, _kick.Y, _kick.Z + roll);
        }
    }

    // ---- bullet time ----

    void UpdateBulletTime(FpsInput input)
    {
        bool want = allowBulletTime && input != null && input.bulletTimePress;
        if (want && !bulletTimeActive)
        {
            bulletTimeActive = true;
            _leavingBulletTime = false;
            _fixedStepBase = Time.TimeScale > 0f ? Time.FixedDeltaTime / Time.TimeScale : 0.02f;
            if (_fixedStepBase <= 0f || _fixedStepBase > 0.1f) _fixedStepBase = 0.02f;
            KitSounds.Play2D("bullet_time_in", 0.8f);
        }
        if (!bulletTimeActive) return;
        if (want == _leavingBulletTime)
        {
            _leavingBulletTime = !want;
            KitSounds.Play2D(want ? "bullet_time_in" : "bullet_time_out", 0.8f);
        }
        float scale = Time.TimeScale;
        // A paused game (time scale 0) is left alone; easing goes on when it resumes.
        if (scale <= 0f) return;
        float target = _leavingBulletTime ? 1f : MathF.Max(0.01f, bulletTimeSpeed);
        scale = MathX.MoveTowards(scale, target, bulletTimeEaseRate * Time.UnscaledDeltaTime);
        Time.TimeScale = scale;
        Time.FixedDeltaTime = _fixedStepBase * scale;
        if (_leavingBulletTime && scale == 1f)
        {
            Time.FixedDeltaTime = _fixedStepBase;
            bulletTimeActive = false;
            _leavingBulletTime = false;
        }
    }

    void RestoreFixedStep()
    {
        if (!bulletTimeActive) return;
        Time.FixedDeltaTime = _fixedStepBase;
        bulletTimeActive = false;
    }

    // A scene load in bullet time must not leave the physics step shortened for the next scene.
    public override void OnDestroy()
    {
        if (_started && Runtime.Current != null) RestoreFixedStep();
    }
}
