using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Builds the hovering helicopter with the player on board. The scene keeps it as the escort, and the
/// cutscene copies it to the drop point (see <see cref="InsertionHelicopter"/> for which one is tagged).
/// Its children: the flyer (0), the crew with the jump's animation controller, which also carries the
/// airframe so the helicopter can pull away (1), and the soldier in the door (2). The flyer carries the
/// free-falling body (0) and the body under the open parachute (1).
/// </summary>
public static class DropHelicopter
{
    /// <summary>The sill of the side door, in the helicopter's frame.</summary>
    public static readonly Vector3 Door = new(1.05f, 0.72f, 0.4f);
    public static readonly Vector3 Outward = Vector3.UnitX;

    /// <summary>Steady descent under the canopy, in m/s, with the drag of 1 the landing component keeps on.</summary>
    public const float DescentSpeed = 6f;
    public const float BodyMass = 80f;
    const float Gravity = 9.81f;

    public sealed class Parts
    {
        public SceneObject Helicopter;
        public InsertionHelicopter Role;
        public SceneObject Flyer;
        public SceneObject FreeFall;
        public SceneObject ParachuteBody;
        public Animator Crew;
        public SceneObject Jumper;
    }

    public static Parts Build(Transform parent = null)
    {
        var p = new Parts();
        var heli = new SceneObject("Fly Helicopter", parent);
        p.Helicopter = heli;
        p.Role = heli.AddComponent<InsertionHelicopter>();

        // Child 0: the flyer, riding with the helicopter where the jump ends.
        var flyer = new SceneObject("Flyer", heli.Transform);
        flyer.Transform.LocalPosition = Door + JumperPoser.DropEnd(Outward);
        p.Flyer = flyer;
        p.Role.flyer = flyer;
        p.FreeFall = FreeFallBody(flyer.Transform);
        p.ParachuteBody = ParachuteBody(flyer.Transform);
        var drift = flyer.AddComponent<FreeFallDrift>();
        drift.faller = p.FreeFall;

        // Child 1: the crew's controller, moving the airframe it carries.
        var crew = new SceneObject("Crew", heli.Transform);
        var model = Models.Helicopter();
        model.Name = "Model";
        model.Transform.SetParent(crew.Transform, false);
        Spin(crew, model);
        RotorSound(crew);
        var animator = crew.AddComponent<Animator>();
        animator.Controller = CrewController();
        p.Crew = animator;

        // Child 2: the soldier in the door.
        var jumper = Models.Soldier(name: "Jumper");
        jumper.Transform.SetParent(heli.Transform, false);
        jumper.Transform.LocalPosition = Door;
        var poser = jumper.AddComponent<JumperPoser>();
        poser.crew = animator;
        poser.door = Door;
        poser.outward = Outward;
        SoldierRig.Pose(jumper, SoldierPose.Ready);
        p.Jumper = jumper;
        return p;
    }

    /// <summary>Both rotors turning, through the decor component every helicopter uses.</summary>
    public static void Spin(SceneObject carrier, SceneObject model)
    {
        var spin = carrier.AddComponent<HelicopterWingsRotation>();
        spin.HeliCopterWing1 = model.Transform.Find("MainRotor")?.SceneObject;
        spin.HeliCopterWing2 = model.Transform.Find("TailRotor")?.SceneObject;
        // Degrees per frame, below half the blades' spacing so the eye reads the turn the right way.
        spin.yAxisSpeed = 19;
        spin.xAxisSpeed = 31;
    }

    public static AudioSource RotorSound(SceneObject carrier)
    {
        var s = carrier.AddComponent<AudioSource>();
        s.Clip = SoundBank.Get("heli_rotor");
        s.Loop = true;
        s.PlayOnAwake = true;
        s.SpatialBlend = 1f;
        s.MinDistance = 12f;
        s.MaxDistance = 400f;
        s.Volume = 0.9f;
        return s;
    }

    static SceneObject FreeFallBody(Transform flyer)
    {
        var body = Models.Soldier(name: "FreeFall");
        body.Transform.SetParent(flyer, false);
        body.Transform.LocalRotation = JumperPoser.FallRotation(Outward);
        SoldierRig.Pose(body, SoldierPose.Spread);
        Wind(body, 0.8f);
        body.SetActive(false);
        return body;
    }

    static SceneObject ParachuteBody(Transform flyer)
    {
        var o = new SceneObject("ParachutePlayer", flyer);
        o.Transform.LocalRotation = MathX.LookRotation(Outward);

        var soldier = Models.Soldier(name: "Soldier");
        soldier.Transform.SetParent(o.Transform, false);
        SoldierRig.Pose(soldier, SoldierPose.Hang);
        var chute = Models.Parachute();
        chute.Transform.SetParent(o.Transform, false);
        chute.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);

        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = BodyMass;
        rb.FreezeRotation = true;
        var col = o.AddComponent<CapsuleCollider>();
        col.Height = 1.8f;
        col.Radius = 0.35f;
        col.Center = new Vector3(0f, 0.9f, 0f);
        // The canopy's lift: what is left of gravity, held by a drag of 1, is the steady descent.
        o.AddComponent<ConstantForce>().Force = new Vector3(0f, BodyMass * (Gravity - DescentSpeed), 0f);
        o.AddComponent<RemoveableScript>().parachute = chute.Transform;

        var open = o.AddComponent<NamedAnimation>();
        open.AddClip(new AnimationClipData("Open", 0.7f)
            .Scale("Parachute", (0f, new Vector3(0.12f, 0.5f, 0.12f)), (0.35f, new Vector3(0.7f, 0.8f, 0.7f)), (0.7f, Vector3.One)));
        var pop = o.AddComponent<AudioSource>();
        pop.Clip = SoundBank.Get("parachute_open");
        pop.PlayOnAwake = true;
        pop.SpatialBlend = 0f;
        Wind(o, 0.45f);
        o.SetActive(false);
        return o;
    }

    static void Wind(SceneObject o, float volume)
    {
        var w = o.AddComponent<AudioSource>();
        w.Clip = SoundBank.Get("wind");
        w.Loop = true;
        w.PlayOnAwake = true;
        w.SpatialBlend = 0f;
        w.Volume = volume;
    }

    /// <summary>
    /// "Cruise" until "idle" (a gentle hover), "Jump" (a lurch as the soldier pushes off) and "HeliFly"
    /// (the helicopter climbs away, nose down).
    /// </summary>
    public static AnimatorController CrewController()
    {
        var c = new AnimatorController("Crew");
        c.AddParameter("idle", AnimatorParameterType.Bool, false);
        c.AddParameter("jump", AnimatorParameterType.Bool, false);
        c.AddParameter("helifly", AnimatorParameterType.Bool, false);
        var away = -Outward;
        c.AddState("Cruise").WithMotion(new AnimationClipData("Cruise", 1f, AnimationWrap.Loop)
            .Position("", (0f, Vector3.Zero), (1f, Vector3.Zero))
            .Rotation("", (0f, new Vector3(-3f, 0f, 0f)), (1f, new Vector3(-3f, 0f, 0f))));
        c.AddState("Idle").WithMotion(new AnimationClipData("Idle", 3f, AnimationWrap.Loop) { Interpolation = KeyInterpolation.Smooth }
            .Position("", (0f, Vector3.Zero), (1.5f, new Vector3(0f, 0.07f, 0f)), (3f, Vector3.Zero))
            .Rotation("", (0f, Vector3.Zero), (1.5f, new Vector3(0.6f, 0f, -0.5f)), (3f, Vector3.Zero)));
        c.AddState(JumperPoser.JumpState).WithMotion(new AnimationClipData(JumperPoser.JumpState, JumperPoser.PushSeconds)
            .Position("", (0f, Vector3.Zero), (JumperPoser.PushSeconds, away * 0.35f))
            .Rotation("", (0f, Vector3.Zero), (JumperPoser.PushSeconds, new Vector3(0f, 0f, 3f))));
        c.AddState(JumperPoser.LeaveState).WithMotion(new AnimationClipData(JumperPoser.LeaveState, 7f) { Interpolation = KeyInterpolation.Smooth }
            .Position("", (0f, away * 0.35f), (1f, away * 2f + new Vector3(0f, 3f, -5f)), (2.5f, away * 6f + new Vector3(0f, 11f, -28f)),
                (7f, away * 18f + new Vector3(0f, 38f, -140f)))
            .Rotation("", (0f, new Vector3(0f, 0f, 3f)), (1f, new Vector3(-8f, 0f, 9f)), (2.5f, new Vector3(-12f, 4f, 6f)), (7f, new Vector3(-10f, 6f, 0f))));
        c.AddTransition("Cruise", "Idle", 0.3f).When("idle", AnimatorConditionMode.If);
        c.AddTransition("Cruise", JumperPoser.JumpState, 0.05f).When("jump", AnimatorConditionMode.If);
        c.AddTransition("Idle", JumperPoser.JumpState, 0.05f).When("jump", AnimatorConditionMode.If);
        c.AddTransition(JumperPoser.JumpState, JumperPoser.LeaveState, 0.1f).When("helifly", AnimatorConditionMode.If);
        return c;
    }
}
