using System.Numerics;
using Zolta.Engine;
using static Zolta.Game.MenuUi;

namespace Zolta.Game;

/// <summary>
/// The helicopter insertion scene that the main menu's play button opens: the selected level's map under
/// its sky, the intro flight with its two cameras, the hovering helicopter kept as a template for the drop
/// point, the fade, the two buttons and the ads object.
/// </summary>
public static class CutSceneScene
{
    public const string Name = UIManager.CutSceneName;
    /// <summary>Where the escort flies relative to the drop point (right, up, back).</summary>
    public static readonly Vector3 EscortOffset = new(32f, 8f, 26f);

    [SceneBuilder(Name)]
    static void BuildScene() => Build();

    /// <summary>What the scene is made of, for callers that look inside.</summary>
    public sealed class Parts
    {
        public CutSceneController Controller;
        public LevelRoot Level;
        public AnimationClipData IntroClip;
        public CutSceneUi Ui;
    }

    public static Parts Build()
    {
        int level = Math.Clamp(Prefs.IsOpen ? Prefs.GetInt("SelectedLevel") : 0, 0, LevelLayouts.Count - 1);
        var parts = new Parts();

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.0f;

        var levelRoot = BuildLevel(level, sun);
        parts.Level = levelRoot;

        var controller = new SceneObject("CutSceneController").AddComponent<CutSceneController>();
        parts.Controller = controller;
        controller.playerPositions = DropPoints(level, levelRoot);

        var drop = levelRoot.DropPoint;
        var area = AreaOf(levelRoot.Layout);
        var solids = levelRoot.Layout != null ? LevelGeometry.Expand(levelRoot.Layout) : new List<LevelSolid>();
        parts.IntroClip = IntroFlightPath.Build(drop.Position, MathX.ToEuler(drop.Rotation).Y, area, CutSceneController.IntroSeconds,
            p => HighestTop(solids, p, 8f, area.GroundY));
        BuildIntro(controller, parts.IntroClip);

        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var fly = InsertionHelicopter.Build(templates.Transform);
        controller.flyHelicopter = fly.Root;
        controller.parachutePlayer = fly.ParachuteBody;
        fly.Root.SetActive(false);

        var ui = CutSceneUi.Build(levelRoot.Layout?.Name, level);
        parts.Ui = ui;
        controller.fadeImage = ui.Fade;
        controller.jumpButton = ui.JumpGroup;
        controller.openParachuteBtn = ui.OpenGroup;
        ui.JumpButton.BindTap(controller.jumpNow);
        ui.OpenButton.BindTap(controller.openParachuteButton);

        AdsSceneKit.AddAdsController();
        return parts;
    }

    static LevelRoot BuildLevel(int level, Light sun)
    {
        var parent = new SceneObject("Level");
        LevelDesing design;
        try { design = LevelBuilder.Build(level, parent.Transform, withActors: false); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // An unreadable map still gets ground to land on, so the cutscene can end.
            Log.Error($"{LevelLayouts.FileName(level)} unreadable: {e.Message}");
            design = LevelBuilder.Build(StandInLayout(level), level, parent.Transform, withActors: false);
        }
        var root = design.LevelObj.GetComponent<LevelRoot>();
        // Nobody walks here: no navigation to bake.
        root.BakeOnEnable = false;
        root.ApplyAmbience = false;
        design.LevelObj.SetActive(true);
        LevelAmbience.Apply(root.Layout?.Setting, sun);
        return root;
    }

    static LevelLayout StandInLayout(int level) => new()
    {
        Name = LevelBuilder.RootName(level),
        Drop = new Pose { Position = new Vector3(0f, 55f, 40f) },
        Geometry =
        {
            new GeometryPiece { Kind = "box", Name = "Ground", Position = new Vector3(0f, -2f, 0f), Size = new Vector3(160f, 2f, 160f),
                Material = "ground", Tag = LevelVocabulary.TerrainTag, Layer = Layers.Terrain },
        },
    };

    /// <summary>One marker per level at its drop point; the selected level's is the one its map carries.</summary>
    static SceneObject[] DropPoints(int selected, LevelRoot selectedRoot)
    {
        var holder = new SceneObject("PlayerPositions");
        var all = new SceneObject[LevelLayouts.Count];
        for (int i = 0; i < all.Length; i++)
        {
            var marker = new SceneObject($"DropPoint{i + 1:00}", holder.Transform);
            if (i == selected)
                marker.Transform.SetPositionAndRotation(selectedRoot.DropPoint.Position, selectedRoot.DropPoint.Rotation);
            else
            {
                try
                {
                    var d = LevelLayouts.Load(i).Drop;
                    marker.Transform.SetPositionAndRotation(d.Position, d.Rotation);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Error($"{LevelLayouts.FileName(i)} unreadable: {e.Message}");
                    marker.Transform.SetPositionAndRotation(selectedRoot.DropPoint.Position, selectedRoot.DropPoint.Rotation);
                }
            }
            all[i] = marker;
        }
        return all;
    }

    static IntroFlightPath.Area AreaOf(LevelLayout layout)
    {
        var t = layout?.Terrain;
        if (t == null) return new IntroFlightPath.Area(Vector3.Zero, new Vector2(150f, 150f), 0f);
        return new IntroFlightPath.Area(t.Position, new Vector2(t.Size.X, t.Size.Z), t.Position.Y + t.Size.Y);
    }

    /// <summary>The highest solid top within a radius of a ground point, so a watching camera stands clear of roofs and masts.</summary>
    static float HighestTop(List<LevelSolid> solids, Vector3 p, float radius, float ground)
    {
        float top = ground;
        foreach (var s in solids)
        {
            float reach = radius + 0.5f * MathF.Max(s.Size.X, s.Size.Z) * 1.42f;
            var d = s.Center - p;
            if (d.X * d.X + d.Z * d.Z > reach * reach) continue;
            top = MathF.Max(top, s.Center.Y + 0.5f * s.Size.Y);
        }
        return top;
    }

    static void BuildIntro(CutSceneController controller, AnimationClipData clip)
    {
        var root = new SceneObject("IntroFlight");

        var heli = new SceneObject(IntroFlightPath.HelicopterPath, root.Transform);
        var model = Models.Helicopter();
        model.Name = "Model";
        model.Transform.SetParent(heli.Transform, false);
        InsertionHelicopter.Spin(heli, model);
        InsertionHelicopter.RotorSound(heli);
        var buddy = Models.Soldier(name: "Squadmate");
        buddy.Transform.SetParent(heli.Transform, false);
        buddy.Transform.SetLocalPositionAndRotation(new Vector3(1.0f, 0.25f, -0.6f), MathX.LookRotation(Vector3.UnitX));
        SoldierRig.Pose(buddy, SoldierPose.Seated);

        var heliCam = new SceneObject("HelicopterCamera", heli.Transform);
        var hc = heliCam.AddComponent<Camera>();
        hc.FieldOfView = 62f;
        hc.FarClip = 1500f;
        // No ears of its own: riding along, the rotor is simply loud (one listener at a time).
        heliCam.SetActive(false);

        var cam1 = new SceneObject(IntroFlightPath.Camera1Path, root.Transform);
        var c1 = cam1.AddComponent<Camera>();
        c1.FieldOfView = 40f;
        c1.FarClip = 1500f;
        cam1.AddComponent<AudioListener>();

        var anim = root.AddComponent<NamedAnimation>();
        anim.AddClip(clip);
        anim.DefaultClip = clip.Name;
        // The first pose at once, so nothing is seen out of place before the clip's first frame.
        var first = IntroFlightPath.HelicopterAt(clip, 0f);
        heli.Transform.LocalPosition = first;

        controller.helicopter = heli;
        controller.helicopterCamera = heliCam;
        controller.camera1 = cam1;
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
