using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// An enemy soldier: stands or patrols until alerted, then runs between its waypoints or closes in on the
/// player, stopping to shoot. Decides per frame, fires per physics step, takes damage through the
/// <see cref="Damage"/> receivers on its body parts, and stands down when the level ends.
/// </summary>
public class TerroristAI : Component
{
    public NavMeshAgent agent;
    public WorldBar hearthBar;
    public SceneObject model;
    public SceneObject gunModel;
    public SceneObject muzzle;
    public SceneObject BulletEffect;
    public Animator animator;
    public Transform wayPoints;
    public List<Transform> totalWaypoints = new();
    public List<Vector3> _totalWaypoints = new();
    public bool CanFreez;
    public StartBehave _StartBehave = StartBehave.IDLE;
    public AlertBehave _AlertBehave = AlertBehave.WAYPOINTS;
    public bool isAlerted;
    public bool canAlertOther;
    public float StayTime = 5f;
    public float ShootingDistance = 5f;
    public float ShootTime = 3f;
    public float FireRate = 0.3f;
    public float ReloadTime = 5f;
    public float _fireRateCounter;
    public float _reloadCounter;
    public float Health = 100f;
    /// <summary>Health at full strength: the world bar shows Health as a share of it.</summary>
    public float StartHealth = 100f;
    public bool isDead;
    public Transform PlayerTarget;
    public float StateID;
    public float speedOfchange = 2f;
    public float walkSpeed = 1.5f;
    public float runSpeed = 3.5f;
    public SoundController soundController;
    public float PlayerDamageApply = 3.5f;
    public bool CanFire;
    public RaycastHit OnHit;
    public AudioClip FireSound;
    public AudioClip[] AlertDialogues = Array.Empty<AudioClip>();
    public AudioSource Audios;
    public float pointFinder;
    public SceneObject DeadBody;
    public float hitForce = 25f;
    public bool isRandom;
    public int indexOfPosition;
    public float shootTimer;
    public float stayTimer;
    public string hit = "";
    public Vector3 tempPose;

    public const string StateParameter = "State_ID";
    public const string DeadState = "Dead";
    /// <summary>Arrival test of every mode: closer than this along the path counts as there.</summary>
    public const float ArriveDistance = 7f;
    public const float RelocateRadius = 5f;
    public const float AimHeight = 0.5f;
    public const float ShotRange = 100f;
    /// <summary>How far past the aim point a shot's ray looks: more than the player's body is thick.</summary>
    const float AimReachMargin = 2f;
    // Built once: the killing blow and every hit set one of these, and frame code must not build strings.
    static readonly string[] HitTriggers = { "Hitted_1", "Hitted_2", "Hitted_3" };

    [NoCopy] FpsPlayer _targetPlayer;
    [NoCopy] OffScreenIndicator _indicator;

    // ---- start-up ----

    public override void Start()
    {
        soundController = SceneObject.FindFirst<SoundController>();
        if (wayPoints.IsAlive())
            for (int i = 0; i < wayPoints.ChildCount; i++) totalWaypoints.Add(wayPoints.GetChild(i));
        if (totalWaypoints.Count > 0)
        {
            _totalWaypoints.Clear();
            foreach (var w in totalWaypoints) _totalWaypoints.Add(w.Position);
        }
        if (muzzle.IsAlive()) muzzle.SetActive(false);
        // One tracer ready per soldier (a shot's lasts a tenth of a second, the rifle fires every third): firing spawns nothing.
        if (BulletEffect != null) EffectPool.Prewarm(BulletEffect, 1);
        ShowHealth();
        Audios = GetComponent<AudioSource>();
        if (canAlertOther) setAlert();
        _indicator = SceneObject.FindFirst<OffScreenIndicator>();
        if (_indicator.IsAlive()) _indicator.Register(Transform, OffScreenIndicator.Enemy);
    }

    // ---- operations others call ----

    public void setFreez(bool value) => CanFreez = value;

    public bool getAlert() => isAlerted;

    public bool canAlertOthers() => canAlertOther;

    /// <summary>Alerts the soldier once: a dialogue, then (first time a player is known) its target.</summary>
    public void setAlert()
    {
        if (isAlerted) return;
        if (Audios.IsAlive() && AlertDialogues != null && AlertDialogues.Length > 0)
            Audios.PlayOneShot(AlertDialogues[Rng.Range(0, AlertDialogues.Length)]);
        isAlerted = true;
        StandDownDetection();
        if (!PlayerTarget.IsAlive())
        {
            var player = SceneObject.FindFirst<FpsPlayer>();
            if (player.IsAlive())
            {
                SetTarget(player);
                if (_AlertBehave == AlertBehave.FOLLOWER) RelocateNearPlayer();
            }
        }
    }

    /// <summary>The detection zones under this soldier (its own, not a nested soldier's) have done their work.</summary>
    void StandDownDetection()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var d = t.GetChild(i).SceneObject.GetComponent<PlayerDetector>();
            if (d != null) d.StandDown();
        }
    }

    // ---- per frame ----

    public override void Update()
    {
        var gm = GameManager.instance;
        if (gm.IsAlive() && (gm.gameState == GameState.Failed || gm.gameState == GameState.Completed))
        {
            isAlerted = true;
            CanFire = false;
            doIdle();
            if (agent.IsAlive()) agent.SetDestination(Transform.Position);
            if (muzzle.IsAlive()) muzzle.SetActive(false);
            return;
        }
        if (isDead) return;

        if (IsFrozen())
        {
            if (!agent.IsAlive() || agent.Speed == 0f) return;
            agent.Speed = 0f;
            agent.Velocity = Vector3.Zero;
            agent.Acceleration = 100f;
            agent.Stop();
            return;
        }

        if (animator.IsAlive()) animator.SetFloat(StateParameter, StateID);

        if (isAlerted)
        {
            if (!PlayerTarget.IsAlive())
            {
                var player = SceneObject.FindFirst<FpsPlayer>();
                if (!player.IsAlive()) return;
                SetTarget(player);
                RelocateNearPlayer();
                return;
            }
            if (_AlertBehave == AlertBehave.WAYPOINTS)
            {
                if (agent.RemainingDistance < ArriveDistance)
                {
                    shootTimer += Time.DeltaTime;
                    if (shootTimer >= ShootTime)
                    {
                        shootTimer = 0f;
                        NextWaypoint();
                    }
                    else doShoot(true);
                }
                else
                {
                    doRun();
                    CanFire = false;
                }
                return;
            }

            float d = Vector3.Distance(PlayerTarget.Position, Transform.Position);
            if (d >= ShootingDistance)
            {
                doRun();
                CanFire = false;
                var p = PlayerTarget.Position;
                if (agent.Destination != p) agent.SetDestination(p);
            }
            else if (agent.RemainingDistance < ArriveDistance)
            {
                shootTimer += Time.DeltaTime;
                if (shootTimer < ShootTime) doShoot(true);
                else
                {
                    shootTimer = 0f;
                    RelocateNearPlayer();
                }
            }
            else
            {
                doRun();
                CanFire = false;
                if (agent.Destination != tempPose)
                {
                    tempPose = getRandomPoint(RelocateRadius);
                    agent.SetDestination(tempPose);
                }
            }
            return;
        }

        if (_StartBehave == StartBehave.IDLE)
        {
            doIdle();
            return;
        }
        if (agent.RemainingDistance < ArriveDistance)
        {
            stayTimer += Time.DeltaTime;
            if (stayTimer >= StayTime)
            {
                stayTimer = 0f;
                NextWaypoint();
            }
            doIdle();
        }
        else doWalk();
    }

    /// <summary>Held still by the scene, or near the end of the hit reaction last triggered.</summary>
    bool IsFrozen()
    {
        if (CanFreez) return true;
        if (hit.Length == 0 || !animator.IsAlive()) return false;
        return animator.GetCurrentStateName(0) == hit && animator.GetNormalizedTime(0) > 0.9f;
    }

    void SetTarget(FpsPlayer player)
    {
        PlayerTarget = player.Transform;
        _targetPlayer = player;
    }

    void RelocateNearPlayer()
    {
        tempPose = getRandomPoint(RelocateRadius);
        agent.SetDestination(tempPose);
        if (agent.Destination != tempPose) agent.SetDestination(tempPose);
    }

    /// <summary>A point on the walkable mesh near a random spot within the radius of the player.</summary>
    public Vector3 getRandomPoint(float radius)
    {
        var candidate = Rng.InsideUnitSphere() * radius + PlayerTarget.Position;
        NavMesh.SamplePosition(candidate, out var navHit, radius, 1);
        return navHit.Position;
    }

    void NextWaypoint()
    {
        int n = _totalWaypoints.Count;
        // A waypoint mode with no waypoints keeps the soldier where it is.
        if (n == 0) return;
        if (isRandom) indexOfPosition = Rng.Range(0, n);
        else
        {
            indexOfPosition++;
            if (indexOfPosition >= n) indexOfPosition = 0;
        }
        var point = _totalWaypoints[indexOfPosition];
        if (agent.Destination != point) agent.SetDestination(point);
    }

    // ---- locomotion ----

    void Ease(float target)
    {
        StateID = MathX.Lerp(StateID, target, MathX.Clamp01(Time.DeltaTime * speedOfchange));
        StateID = MathX.Clamp(StateID, 0f, target);
    }

    void Halt()
    {
        if (!agent.IsAlive() || agent.Speed == 0f) return;
        agent.Speed = 0f;
        agent.Acceleration = 100f;
        agent.Stop();
        agent.Velocity = Vector3.Zero;
    }

    void Move(float speed)
    {
        if (agent.Speed != speed)
        {
            agent.Speed = speed;
            agent.Acceleration = 8f;
            agent.Resume();
        }
        Face(agent.DesiredVelocity);
    }

    void Face(Vector3 direction)
    {
        if (!model.IsAlive() || direction.LengthSquared() < 1e-8f) return;
        var t = model.Transform;
        var look = MathX.LookRotation(direction, Vector3.UnitY);
        t.Rotation = Quaternion.Slerp(t.Rotation, look, MathX.Clamp01(Time.DeltaTime * speedOfchange * 2f));
    }

    public void doIdle()
    {
        Ease(0f);
        Halt();
    }

    public void doWalk()
    {
        Ease(1f);
        Move(walkSpeed);
    }

    public void doRun()
    {
        Ease(2f);
        Move(runSpeed);
    }

    public void doShoot(bool canShoot)
    {
        CanFire = canShoot;
        if (!canShoot) return;
        Ease(3f);
        Halt();
        if (PlayerTarget.IsAlive())
        {
            var look = PlayerTarget.Position - Transform.Position;
            look.Y = 0f;
            Face(look);
        }
    }

    /// <summary>The soldier's reload; it never runs out.</summary>
    public void doReload() { }

    // ---- shooting, once per physics step ----

    public override void FixedUpdate()
    {
        if (!CanFire || CanFreez || isDead || !PlayerTarget.IsAlive())
        {
            HideMuzzle();
            return;
        }
        var from = muzzle.IsAlive() ? muzzle.Transform.Position : Transform.Position;
        var aim = PlayerTarget.Position + new Vector3(0f, AimHeight, 0f);
        var direction = aim - from;
        float length = direction.Length();
        if (length < 1e-6f) return;
        // The aim point lies inside the player's body, so nothing past it can be the first thing the shot meets:
        // the ray stops a little beyond it rather than at the full range (fewer soldiers behind the player posed).
        float reach = MathF.Min(ShotRange, length + AimReachMargin);
        if (!Physics.Raycast(from, direction / length, out OnHit, reach) || !OnHit.Collider.CompareTag("Player")) return;

        _fireRateCounter += Time.DeltaTime;
        if (_fireRateCounter < FireRate)
        {
            HideMuzzle();
            return;
        }

        _fireRateCounter = 0f;
        if (Audios.IsAlive() && FireSound != null) Audios.PlayOneShot(FireSound);
        if (muzzle.IsAlive()) muzzle.SetActive(true);
        Effects.MuzzleFlash(from, direction / length);
        var player = _targetPlayer.IsAlive() && _targetPlayer.SceneObject == PlayerTarget.SceneObject
            ? _targetPlayer : PlayerTarget.SceneObject.GetComponent<FpsPlayer>();
        player?.ApplyDamage(PlayerDamageApply, null, false);

        if (BulletEffect != null)
        {
            var spread = new Vector3(Rng.Range(0f, 0.25f), Rng.Range(0f, 0.8f), Rng.Range(0f, 0.25f));
            EffectPool.Spawn(BulletEffect, from, MathX.LookRotation(direction + spread, Vector3.UnitY));
        }
    }

    void HideMuzzle()
    {
        if (muzzle.IsAlive() && muzzle.ActiveSelf) muzzle.SetActive(false);
    }

    // ---- damage and death ----

    public void ApplyDamage(float _dmg, Vector3 _dir, string _hittedOn)
    {
        if (isDead) return;
        Health -= _dmg;
        ShowHealth();
        if (Health <= 0f)
        {
            OnDead(_dir);
            isDead = true;
        }
        if (!isAlerted) setAlert();
        hit = HitTriggers[Rng.Range(0, HitTriggers.Length)];
        if (animator.IsAlive()) animator.SetTrigger(hit);
    }

    void ShowHealth()
    {
        if (hearthBar.IsAlive()) hearthBar.Fill = StartHealth > 0f ? MathX.Clamp01(Health / StartHealth) : 0f;
    }

    public void OnDead(Vector3 dir)
    {
        if (_indicator.IsAlive()) _indicator.Unregister(Transform);
        var gm = GameManager.instance;
        // The kill is reported when the level's referee is there; the soldier dies either way.
        if (gm.IsAlive()) gm.updateTerroristKills();
        else Log.Warning($"TerroristAI '{Name}' died with no GameManager to count the kill");
        if (animator.IsAlive()) animator.Play(DeadState);
        // Falling backwards, the body reaches farther from the feet than any living pose.
        var onDemand = GetComponent<OnDemandColliders>();
        if (onDemand != null) onDemand.Radius = MathF.Max(onDemand.Radius, SoldierFactory.HitVolumeReach);
        if (soundController.IsAlive()) soundController.GameOverSound();
        SceneObject.Destroy(SceneObject, 1.5f);
    }
}
