using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Makes the enemy soldiers of every level: a posed soldier model driven by an animation controller, hit
/// volumes with a <see cref="Damage"/> receiver on each body part, a navigation agent, a detection zone,
/// a muzzle flash, a tracer bullet effect, a health bar and the level's authored behaviour values.
/// </summary>
public static class SoldierFactory
{
    public const string ModelName = "Model";
    public const string MuzzleFlashName = "MuzzleFlash";
    public const string BulletEffectName = "BulletEffect";

    public static readonly string[] LocomotionStates = { "idle", "walk", "run", "shoot" };
    public static readonly string[] HitStates = { "Hitted_1", "Hitted_2", "Hitted_3" };
    public const float HitSeconds = 0.55f;
    public const float FallSeconds = 0.9f;
    /// <summary>Farthest a hit volume gets from a point a metre above the feet, in any pose (lying dead included).</summary>
    public const float HitVolumeReach = 2.4f;
    /// <summary>The same while alive: standing, walking, running, aiming and the hit reactions stay within 1.15 m.</summary>
    public const float StandingReach = 1.3f;

    static AnimatorController _controller;
    static Mesh _flashMesh;

    /// <summary>Shared by every soldier: each animator keeps its own values and states.</summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    [LevelActorFactory(LevelActorKind.Soldier, HitReceiver = typeof(Damage))]
    public static SceneObject Make(SoldierEntry entry, Transform parent)
    {
        var name = parent != null ? parent.SceneObject.Name : entry.Name ?? "Soldier";
        var root = new SceneObject(name, parent);
        if (parent == null)
        {
            root.Transform.Position = entry.Position;
            root.Transform.Rotation = MathX.Euler(0, entry.Yaw, 0);
        }

        var (uniform, vest, helmet, trousers) = SoldierUniforms.Colors(entry.Uniform);
        var model = Models.Soldier(uniform, vest, helmet, trousers: trousers, name: ModelName);
        model.Transform.SetParent(root.Transform, false);
        var poser = model.GetComponent<HumanoidPoser>();
        if (poser != null) { poser.HitSeconds = HitSeconds; poser.FallSeconds = FallSeconds; }
        var animator = model.AddComponent<Animator>();
        animator.Controller = Controller;
        LevelBuilder.AddBodyColliders(model);
        AddReceivers(model.Transform);
        // The hit volumes are posed when a shot, a body or a trigger could reach them, not every frame.
        var onDemand = root.AddComponent<OnDemandColliders>();
        onDemand.Center = new Vector3(0f, 1f, 0f);
        onDemand.Radius = StandingReach;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = 0f;
        agent.Radius = 0.35f;
        agent.Height = 1.8f;
        // The AI turns the model itself; the agent only carries the root.
        agent.UpdateRotation = false;

        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MinDistance = 2f;
        audio.MaxDistance = 120f;

        var bar = root.AddComponent<WorldBar>();
        // Just over the helmet, under the off-screen indicator's marker.
        bar.Offset = new Vector3(0f, 1.97f, 0f);
        bar.Size = new Vector2(70f, 7f);
        bar.MaxDistance = 45f;

        SoldierSetup.AddDetectionZone(entry, root.Transform);

        var muzzleJoint = model.Transform.FindDeep("Muzzle") ?? model.Transform;
        var flash = Models.Part(MuzzleFlashName, muzzleJoint, new Vector3(0f, 0f, -0.08f),
            _flashMesh ??= MeshFactory.Sphere(0.5f, 8, 6), Materials.Get("Flash"), null, new Vector3(0.1f, 0.1f, 0.26f));
        flash.SetActive(false);

        var bullet = new SceneObject(BulletEffectName, root.Transform);
        bullet.AddComponent<EnemyBulletEffect>();
        bullet.SetActive(false);

        var ai = root.AddComponent<TerroristAI>();
        ai.agent = agent;
        ai.hearthBar = bar;
        ai.model = model;
        ai.gunModel = model.Transform.FindDeep("Rifle")?.SceneObject;
        ai.muzzle = flash;
        ai.BulletEffect = bullet;
        ai.animator = animator;
        SoldierSetup.Apply(entry, ai, parent != null ? parent.SceneObject.GetComponent<SoldierSpawnPoint>()?.WayPoints : null);
        SoldierSounds.Dress(ai, entry.Weapon);
        return root;
    }

    /// <summary>Every tagged hit volume gets a receiver pointing back at its soldier.</summary>
    static void AddReceivers(Transform t)
    {
        var o = t.SceneObject;
        if ((o.Tag == "Head" || o.Tag == "Body") && o.GetComponent<Collider>() != null && o.GetComponent<Damage>() == null)
            o.AddComponent<Damage>();
        for (int i = 0; i < t.ChildCount; i++) AddReceivers(t.GetChild(i));
    }

    /// <summary>
    /// idle, walk, run and shoot follow "State_ID" (0, 1, 2, 3); each "Hitted_n" trigger plays the state of
    /// that name from anywhere and returns to idle; "Dead" is only ever played directly and never left.
    /// </summary>
    static AnimatorController BuildController()
    {
        var c = new AnimatorController("Soldier");
        c.AddParameter(TerroristAI.StateParameter, AnimatorParameterType.Float);
        foreach (var h in HitStates) c.AddParameter(h, AnimatorParameterType.Trigger);

        c.AddState("idle", 1.2f, loop: true);
        c.AddState("walk", 1.1f, loop: true);
        c.AddState("run", 0.7f, loop: true);
        c.AddState("shoot", 0.4f, loop: true);
        foreach (var h in HitStates) c.AddState(h, HitSeconds, loop: false);
        c.AddState(TerroristAI.DeadState, FallSeconds, loop: false).NoAnyState();

        for (int from = 0; from < LocomotionStates.Length; from++)
            for (int to = 0; to < LocomotionStates.Length; to++)
            {
                if (from == to) continue;
                var t = c.AddTransition(LocomotionStates[from], LocomotionStates[to], 0.15f);
                if (to > 0) t.When(TerroristAI.StateParameter, AnimatorConditionMode.Greater, to - 0.5f);
                if (to < LocomotionStates.Length - 1) t.When(TerroristAI.StateParameter, AnimatorConditionMode.Less, to + 0.5f);
            }
        foreach (var h in HitStates)
        {
            c.AddTransition(null, h, 0.05f).When(h, AnimatorConditionMode.If).AllowSelf();
            c.AddTransition(h, "idle", 0.15f, hasExitTime: true, exitTime: 1f);
        }
        return c;
    }
}
