using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The opening of the insertion: at the base, beyond the map where the flight starts, the commando runs
/// from the hangar to the helicopter parked on its pad. At its door the door slides open, the screen
/// fades, he is swapped for the commando seated inside, the view cuts to the flight's first camera and
/// the helicopter takes off (<see cref="NPCPlayerMove"/>). A few seconds, before the fixed flight.
/// </summary>
public static class BaseBoarding
{
    public const string RootName = "Base";
    /// <summary>The take-off cue on the flight's helicopter: the flight waits for it.</summary>
    public const string TakeOffParameter = "flyNow";
    public const float RunSpeed = 4.5f;

    // In the helicopter's frame (nose towards -Z, door on +X).
    static readonly Vector3 RunFrom = new(10f, 0f, -6f), DoorStep = new(1.9f, 0f, 0.4f);
    static readonly Vector3 StopCentre = new(2.7f, 1f, 0.4f), StopSize = new(1.2f, 2f, 2.2f);
    static readonly Vector3 ViewFrom = new(8.5f, 2.1f, 8.5f), ViewAt = new(3f, 1.1f, -1.5f);
    static readonly Vector3 DoorPanel = new(1.16f, 1.55f, 0.4f), DoorSlide = new(0f, 0f, 1.35f);
    public const float DoorSeconds = 0.6f;

    public sealed class Parts
    {
        public SceneObject Root;
        public NPCPlayerMove Move;
        /// <summary>The running commando (player1) and the one seated in the helicopter afterwards (player2).</summary>
        public SceneObject Runner, Seated;
        public Animator Door;
        public SceneObject StopZone, Camera;
        public Animator TakeOff;
    }

    /// <summary>
    /// Builds the base under the flight's start and parks <paramref name="helicopter"/> on it, facing
    /// <paramref name="yaw"/>; the flight's first camera (<paramref name="flightCamera"/>) stays off until
    /// the boarding hands over to it.
    /// </summary>
    public static Parts Build(Vector3 ground, float yaw, SceneObject helicopter, SceneObject flightCamera, SceneObject fadeImage)
    {
        var p = new Parts();
        var frame = MathX.Euler(0f, yaw, 0f);
        Vector3 At(Vector3 local) => ground + Vector3.Transform(local, frame);

        var root = new SceneObject(RootName);
        root.Transform.SetPositionAndRotation(ground, frame);
        p.Root = root;
        Models.Part("Pad", root.Transform, new Vector3(0f, -0.05f, 0f), MeshFactory.Box(new Vector3(16f, 0.2f, 16f)), Materials.Get("Concrete"));
        Models.Part("Hangar", root.Transform, new Vector3(15f, 3f, -11f), MeshFactory.Box(new Vector3(12f, 6f, 9f)), Materials.Get("Metal"));
        Models.Part("HangarDoor", root.Transform, new Vector3(10.9f, 2f, -9f), MeshFactory.Box(new Vector3(0.1f, 4f, 4f)), Materials.Get("Black"));

        // The helicopter waits on the pad; the flight moves it from its first pose once it takes off.
        helicopter.Transform.SetPositionAndRotation(ground, frame);
        var cue = new AnimatorController("TakeOff");
        cue.AddParameter(TakeOffParameter, AnimatorParameterType.Bool);
        cue.AddState("Parked");
        p.TakeOff = helicopter.AddComponent<Animator>();
        p.TakeOff.Controller = cue;
        p.Door = SlidingDoor(helicopter.Transform);

        p.Seated = Models.Soldier(name: "Commando");
        p.Seated.Transform.SetParent(helicopter.Transform, false);
        p.Seated.Transform.SetLocalPositionAndRotation(new Vector3(0.55f, 0.25f, 0.9f), MathX.LookRotation(Vector3.UnitX));
        SoldierRig.Pose(p.Seated, SoldierPose.Seated);
        p.Seated.SetActive(false);

        var stop = new SceneObject("StopZone", root.Transform) { Tag = NPCPlayerMove.StopTag, Layer = Layers.IgnoreRaycast };
        stop.Transform.LocalPosition = StopCentre;
        stop.AddComponent<BoxCollider>().Size = StopSize;
        p.StopZone = stop;

        var target = new SceneObject("DoorStep", root.Transform);
        target.Transform.LocalPosition = DoorStep;

        var runner = new SceneObject("Runner", root.Transform);
        runner.Transform.SetPositionAndRotation(At(RunFrom), MathX.LookRotation((At(DoorStep) - At(RunFrom)).Flat(), Vector3.UnitY));
        var agent = runner.AddComponent<NavMeshAgent>();
        agent.Speed = RunSpeed;
        agent.Acceleration = 12f;
        agent.Radius = 0.35f;
        var feel = runner.AddComponent<SphereCollider>();
        feel.IsTrigger = true;
        feel.Radius = 0.45f;
        runner.Layer = Layers.IgnoreRaycast;
        var model = Models.Soldier(name: "Commando");
        model.Transform.SetParent(runner.Transform, false);
        model.AddComponent<Animator>().Controller = RunnerController();
        p.Runner = model;

        var cam = new SceneObject("BaseCamera", root.Transform);
        cam.Transform.SetPositionAndRotation(At(ViewFrom), MathX.LookRotation(At(ViewAt) - At(ViewFrom), Vector3.UnitY));
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 50f;
        c.FarClip = 1500f;
        cam.AddComponent<AudioListener>();
        p.Camera = cam;

        var move = runner.AddComponent<NPCPlayerMove>();
        move.target = target.Transform;
        move.player1 = model;
        move.player2 = p.Seated;
        move.helicopter = helicopter;
        move.helicopterCamera = flightCamera;
        move.fadeImage = fadeImage;
        move.startCamera = cam;
        p.Move = move;
        flightCamera.SetActive(false);

        // Only the pad is walked on; the helicopter stands in the way.
        NavMesh.Bake(new NavBakeSettings(), new[]
        {
            new NavSourceBox(ground + new Vector3(0f, -0.1f, 0f), new Vector3(40f, 0.2f, 40f), frame),
            new NavSourceBox(At(new Vector3(0f, 1.5f, 0.5f)), new Vector3(2.4f, 3f, 9f), frame, walkable: false),
        });
        return p;
    }

    /// <summary>A side door that slides back along the cabin when its (disabled) animator is switched on.</summary>
    static Animator SlidingDoor(Transform helicopter)
    {
        var door = Models.Part("SlidingDoor", helicopter, DoorPanel, MeshFactory.Box(new Vector3(0.06f, 1.4f, 1.3f)), Materials.Get("DarkMetal"));
        door.Tag = NPCPlayerMove.DoorTag;
        var open = new AnimationClipData("DoorOpen", DoorSeconds).Position("", (0f, DoorPanel), (DoorSeconds, DoorPanel + DoorSlide));
        var c = new AnimatorController("Door");
        c.AddState("Open", DoorSeconds, loop: false).WithMotion(open);
        var a = door.AddComponent<Animator>();
        a.Controller = c;
        a.Enabled = false;
        return a;
    }

    /// <summary>"idle" and "run" as the escort script sets them: running while "run" holds.</summary>
    static AnimatorController RunnerController()
    {
        var c = new AnimatorController("Commando");
        c.AddParameter("idle", AnimatorParameterType.Bool);
        c.AddParameter("run", AnimatorParameterType.Bool);
        c.AddState(HumanoidPoser.Idle, 1.2f, loop: true);
        c.AddState(HumanoidPoser.Run, 0.7f, loop: true);
        c.AddTransition(HumanoidPoser.Idle, HumanoidPoser.Run, 0.1f).When("run", AnimatorConditionMode.If);
        c.AddTransition(HumanoidPoser.Run, HumanoidPoser.Idle, 0.2f).When("run", AnimatorConditionMode.IfNot);
        return c;
    }
}
