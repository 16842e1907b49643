using System.Numerics;
using Zolta.Engine;
using static Zolta.Game.MenuUi;

namespace Zolta.Game;

/// <summary>
/// The scene "CutScene": the selected level's ground under its sky, the intro helicopter with its two
/// cameras, the escort helicopter that the drop copy is made from, the drop points of all twenty levels,
/// the fade, and the jump and parachute buttons.
/// </summary>
public static class CutSceneScene
{
    public const string Name = UIManager.CutSceneName;
    /// <summary>Where the escort flies relative to the drop point (right, up, back).</summary>
    public static readonly Vector3 EscortOffset = new(32f, 8f, 26f);

    [SceneBuilder(Name)]
    static void BuildScene() => Build();

    public static CutSceneController Build()
    {
        GameData.Create();
        int index = Prefs.GetInt("SelectedLevel");
        var layouts = new LevelLayout[LevelLayouts.Count];
        for (int i = 0; i < layouts.Length; i++)
        {
            try { layouts[i] = LevelLayouts.Load(i); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"{LevelLayouts.FileName(i)} unreadable: {e.Message}");
                layouts[i] = new LevelLayout { Name = LevelBuilder.RootName(i) };
            }
        }
        var layout = index >= 0 && index < layouts.Length ? layouts[index] : new LevelLayout();

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.05f;
        Ground(layout);
        if (index >= 0 && index < layouts.Length)
        {
            var level = LevelBuilder.Build(layout, index, null, withActors: false).LevelObj;
            var root = level.GetComponent<LevelRoot>();
            // Nobody walks here: the map is only looked at and landed on.
            root.BakeOnEnable = false;
            level.SetActive(true);
        }
        LevelAmbience.Apply(layout.Setting, sun);

        var controller = new SceneObject("CutSceneController").AddComponent<CutSceneController>();
        var drops = new SceneObject("Drop Points");
        controller.playerPositions = new SceneObject[layouts.Length];
        for (int i = 0; i < layouts.Length; i++)
        {
            var p = new SceneObject("Drop " + (i + 1), drops.Transform);
            p.Transform.Position = layouts[i].Drop.Position;
            p.Transform.Rotation = layouts[i].Drop.Rotation;
            controller.playerPositions[i] = p;
        }

        var drop = layout.Drop;
        var heading = Vector3.Transform(MathX.Forward, drop.Rotation);
        var introFrom = drop.Position - heading * 700f + new Vector3(0f, 30f, 0f);
        var introTo = drop.Position - heading * 60f;
        BuildIntro(controller, introFrom, introTo);

        controller.flyHelicopter = FlyHelicopter(drop.Position + Vector3.Transform(EscortOffset, drop.Rotation), drop.Rotation);
        controller.flyHelicopter.SetActive(false);

        var cam = new SceneObject("Drop Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.FarClip = 900f;
        c.FieldOfView = 55f;
        c.Enabled = false;
        cam.AddComponent<AudioListener>().Enabled = false;
        var follow = cam.AddComponent<InsertionCamera>();
        follow.introCameras = new[] { controller.helicopterCamera, controller.camera1 };

        BuildUi(controller, layout, index);
        new SceneObject("Cutscene Keys").AddComponent<CutSceneKeys>().controller = controller;
        return controller;
    }

    // A wide plain under the map so the flight in crosses country, not the void; it has no collider.
    static SceneObject Ground(LevelLayout layout)
    {
        var terrain = layout.Terrain;
        var material = terrain?.Material != null ? LevelVisuals.Surface(terrain.Material).material : Materials.Get("Ground");
        float top = terrain != null ? terrain.Position.Y + terrain.Size.Y * 0.5f : 0f;
        return Models.Part("Country", null, new Vector3(0f, top - 0.15f, 0f), MeshFactory.Plane(3000f, 3000f, 30), material);
    }

    static void BuildIntro(CutSceneController controller, Vector3 from, Vector3 to)
    {
        var heli = Models.Helicopter();
        heli.Name = "Intro Helicopter";
        Rotors(heli);
        Rotor(heli);
        var flight = heli.AddComponent<IntroFlight>();
        flight.from = from;
        flight.to = to;
        controller.helicopter = heli;

        var chase = new SceneObject("Helicopter Camera") { Tag = Camera.MainCameraTag };
        var cc = chase.AddComponent<Camera>();
        cc.FarClip = 1200f;
        cc.FieldOfView = 55f;
        chase.AddComponent<AudioListener>();
        controller.helicopterCamera = chase;
        flight.chaseCamera = cc;

        var ground = new SceneObject("Camera 1") { Tag = Camera.MainCameraTag };
        var gc = ground.AddComponent<Camera>();
        gc.FarClip = 1200f;
        gc.FieldOfView = 40f;
        controller.camera1 = ground;
        flight.groundCamera = gc;
    }

    static void Rotors(SceneObject heli)
    {
        var wings = heli.AddComponent<HelicopterWingsRotation>();
        wings.HeliCopterWing1 = heli.Transform.Find("MainRotor")?.SceneObject;
        wings.HeliCopterWing2 = heli.Transform.Find("TailRotor")?.SceneObject;
        wings.yAxisSpeed = 23;
        wings.xAxisSpeed = 37;
    }

    static void Rotor(SceneObject heli)
    {
        var a = heli.AddComponent<AudioSource>();
        a.Clip = SoundBank.Get("heli_rotor");
        a.Loop = true;
        a.SpatialBlend = 0.6f;
        a.MinDistance = 15f;
        a.Volume = 0.8f;
        a.PlayOnAwake = true;
    }

    /// <summary>
    /// The helicopter the player jumps from: [0] the model, [1] the jump rig with its animator, [2] the
    /// jumper standing in the door, [3] the flyer ([0] the falling body, [1] the parachute).
    /// </summary>
    static SceneObject FlyHelicopter(Vector3 position, Quaternion rotation)
    {
        var root = new SceneObject("Fly Helicopter");
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var role = root.AddComponent<InsertionHelicopter>();
        role.escort = true;
        Rotor(root);

        var model = Models.Helicopter();
        model.Transform.SetParent(root.Transform, false);
        Rotors(model);

        var rig = new SceneObject("Jump Rig", root.Transform);
        var animator = rig.AddComponent<Animator>();
        animator.Controller = JumpRigPose.CreateController();
        var pose = rig.AddComponent<JumpRigPose>();

        var jumper = Models.Soldier(name: "Door Jumper");
        jumper.Transform.SetParent(root.Transform, false);
        pose.jumper = jumper.Transform;

        var flyer = new SceneObject("Flyer", root.Transform);
        flyer.Transform.LocalPosition = pose.doorPosition;
        role.flyer = flyer;
        pose.flyer = flyer.Transform;

        var falling = Models.Soldier(name: "Free Fall");
        falling.Transform.SetParent(flyer.Transform, false);
        var fallAnimator = falling.AddComponent<Animator>();
        var fc = new AnimatorController("Landing");
        fc.AddParameter("idle", AnimatorParameterType.Bool, false);
        fc.AddParameter("jump", AnimatorParameterType.Bool, false);
        fc.AddState("Fall");
        fallAnimator.Controller = fc;
        falling.SetActive(false);
        var fall = flyer.AddComponent<FlyerFall>();
        fall.fallingBody = falling;
        var wind = falling.AddComponent<AudioSource>();
        wind.Clip = SoundBank.Get("wind");
        wind.Loop = true;
        wind.PlayOnAwake = true;
        wind.Volume = 0.6f;

        var chute = new SceneObject("Parachutist", flyer.Transform);
        var body = Models.Soldier(name: "Jumper");
        body.Transform.SetParent(chute.Transform, false);
        var canopy = Models.Parachute();
        canopy.Transform.SetParent(chute.Transform, false);
        canopy.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var rb = chute.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        rb.FreezeRotation = true;
        var capsule = chute.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        // The canopy holds most of the weight: with the drag the descent settles near 5 m/s.
        chute.AddComponent<ConstantForce>().Force = new Vector3(0f, rb.Mass * 9.81f * 0.5f, 0f);
        chute.AddComponent<RemoveableScript>().parachute = canopy.Transform;
        var open = chute.AddComponent<AudioSource>();
        open.Clip = SoundBank.Get("parachute_open");
        open.PlayOnAwake = true;
        chute.SetActive(false);
        return root;
    }

    static void BuildUi(CutSceneController controller, LevelLayout layout, int index)
    {
        var canvas = Canvas("Cutscene Canvas", 10);
        canvas.SceneObject.AddComponent<CanvasFit>();
        var t = canvas.Transform;

        // Letterbox and title ride on the intro camera, so they leave with it.
        var intro = Canvas("Intro Canvas", 5, controller.helicopterCamera.Transform);
        intro.SceneObject.AddComponent<CanvasFit>();
        Image(TopStrip("Top Bar", intro.Transform, 84f), Color.Black);
        var bottom = TopStrip("Bottom Bar", intro.Transform, 84f);
        bottom.AnchorMin = new Vector2(0f, 1f);
        bottom.AnchorMax = new Vector2(1f, 1f);
        bottom.Pivot = new Vector2(0.5f, 1f);
        Image(bottom, Color.Black);
        string levelName = index >= 0 ? "LEVEL " + (index + 1) : "";
        Text("Level", bottom.Transform, MiddleLeft, new Vector2(60f, 0f), new Vector2(600f, 60f), levelName + "   " + layout.Name.ToUpperInvariant(), 30f,
            TextAnchor.MiddleLeft, Gold, bold: true);
        Text("Status", bottom.Transform, MiddleRight, new Vector2(-60f, 0f), new Vector2(560f, 60f), "INBOUND TO THE DROP ZONE", 26f, TextAnchor.MiddleRight, Muted, bold: true);

        var jump = Button("Jump Button", t, "JUMP", Gold, BottomRight, new Vector2(-60f, -60f), new Vector2(300f, 110f), "icon_jump", 44f,
            new Color(0.18f, 0.11f, 0f, 1f));
        jump.OnClick.AddListener(controller.jumpNow);
        Text("Key", jump.Transform, BottomCentre, new Vector2(0f, 30f), new Vector2(300f, 30f), "SPACE", 20f, TextAnchor.MiddleCenter, Muted, bold: true);
        controller.jumpButton = jump.SceneObject;
        jump.SceneObject.SetActive(false);

        var chute = Button("Open Parachute Button", t, "OPEN PARACHUTE", Green, BottomRight, new Vector2(-60f, -60f), new Vector2(420f, 110f), "icon_check", 36f);
        chute.OnClick.AddListener(controller.openParachuteButton);
        Text("Key", chute.Transform, BottomCentre, new Vector2(0f, 30f), new Vector2(420f, 30f), "SPACE", 20f, TextAnchor.MiddleCenter, Muted, bold: true);
        controller.openParachuteBtn = chute.SceneObject;
        chute.SceneObject.SetActive(false);

        var fade = Fill("Fade Image", Canvas("Fade Canvas", 30).Transform);
        var black = Image(fade, new Color(0f, 0f, 0f, 0f));
        var animator = fade.SceneObject.AddComponent<Animator>();
        animator.Controller = FadeImage.CreateController();
        fade.SceneObject.AddComponent<FadeImage>().image = black;
        controller.fadeImage = fade.SceneObject;
    }
}
