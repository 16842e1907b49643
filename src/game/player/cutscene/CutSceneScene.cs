using System.Numerics;
using Zolta.Engine;
using static Zolta.Content.Ui;
using static Zolta.Content.UiPalette;

namespace Zolta.Game;

/// <summary>
/// The helicopter insertion scene that the main menu's play button opens: the selected level's map under
/// its sky on a wide plain, the drop points of all twenty levels, the intro flight with its two cameras,
/// the escort helicopter that the drop copy is made from, the view of the jump, the fade, the two buttons
/// and the ads object.
/// </summary>
public static class CutSceneScene
{
    public const string Name = UIManager.CutSceneName;
    /// <summary>Where the escort hovers relative to the drop point (right, up, back): beyond the door, in the view of the jump.</summary>
    public static readonly Vector3 EscortOffset = new(-26f, 12f, -34f);

    [SceneBuilder(Name)]
    static void BuildScene() => Build();

    /// <summary>What the scene is made of, for callers that look inside.</summary>
    public sealed class Parts
    {
        public CutSceneController Controller;
        public LevelRoot Level;
        public AnimationClipData IntroClip;
        public CutSceneUi Ui;
        public DropHelicopter.Parts Escort;
        public InsertionCamera JumpCamera;
        public BaseBoarding.Parts Boarding;
    }

    public static Parts Build()
    {
        GameData.Create();
        int level = Math.Clamp(Prefs.IsOpen ? SavedProgress.SelectedLevel : 0, 0, LevelLayouts.Count - 1);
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

        var escort = DropHelicopter.Build();
        escort.Role.escort = true;
        escort.Helicopter.Transform.SetPositionAndRotation(drop.Position + Vector3.Transform(EscortOffset, drop.Rotation), drop.Rotation);
        escort.Helicopter.SetActive(false);
        parts.Escort = escort;
        controller.flyHelicopter = escort.Helicopter;
        controller.parachutePlayer = escort.ParachuteBody;

        var camObj = new SceneObject("JumpCamera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 1500f;
        // Off until the intro's own cameras and ears are gone (it switches itself on).
        cam.Enabled = false;
        camObj.AddComponent<AudioListener>().Enabled = false;
        parts.JumpCamera = camObj.AddComponent<InsertionCamera>();
        parts.JumpCamera.introCameras = new[] { controller.helicopterCamera, controller.camera1 };

        Letterbox(controller.helicopter.Transform, levelRoot.Layout?.Name, level);
        var ui = CutSceneUi.Build();
        parts.Ui = ui;
        controller.fadeImage = ui.Fade;

        // The commando boards at the base under the flight's start; the flight waits for the take-off.
        var start = IntroFlightPath.HelicopterAt(parts.IntroClip, 0f);
        var boarding = BaseBoarding.Build(new Vector3(start.X, area.GroundY, start.Z), IntroFlightPath.HeadingAt(parts.IntroClip, 0f),
            controller.helicopter, controller.camera1, ui.Fade);
        parts.Boarding = boarding;
        controller.takeOff = boarding.TakeOff;
        controller.boardingBase = boarding.Root;
        controller.introFlight.PlayAutomatically = false;
        parts.JumpCamera.introCameras = new[] { controller.helicopterCamera, controller.camera1, boarding.Camera };
        controller.jumpButton = ui.JumpGroup;
        controller.openParachuteBtn = ui.OpenGroup;
        ui.JumpButton.BindTap(controller.jumpNow);
        ui.OpenButton.BindTap(controller.openParachuteButton);
        var skip = ui.Canvas.SceneObject.AddComponent<FlightSkip>();
        skip.controller = controller;
        skip.skipGroup = ui.SkipGroup;
        skip.skipButton = ui.SkipButton;
        var radio = ui.Canvas.SceneObject.AddComponent<InsertionRadio>();
        radio.controller = controller;
        // Above the jump button.
        radio.subtitles = SubtitleOverlay.Build(bottom: 200f, sides: 300f);

        AdsSceneKit.AddAdsController();
        AdsSceneKit.AddBannerController();
        AdsSceneKit.AddBannerOnScreen(show: false);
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
        Ground(root.Layout);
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
                Material = "ground", Tag = LevelVocabulary.TerrainTag, Layer = GameLayers.Terrain },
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
        DropHelicopter.Spin(heli, model);
        DropHelicopter.RotorSound(heli);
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
        controller.introFlight = anim;
    }

    // A wide plain under the map so the flight in crosses country, not the void; it has no collider.
    static SceneObject Ground(LevelLayout layout)
    {
        var terrain = layout?.Terrain;
        var material = terrain?.Material != null ? LevelVisuals.Surface(terrain.Material).material : Materials.Get("Ground");
        float top = terrain != null ? terrain.Position.Y + terrain.Size.Y : 0f;
        return Models.Part("Country", null, new Vector3(0f, top - 0.4f, 0f), MeshFactory.Plane(3000f, 3000f, 30), material);
    }

    /// <summary>Black bars with the level and where the flight goes; they ride on the intro helicopter, so they leave with it.</summary>
    static void Letterbox(Transform introHelicopter, string levelName, int level)
    {
        var intro = Canvas("Intro Canvas", 5, introHelicopter);
        intro.SceneObject.AddComponent<CanvasFit>();
        Image(TopStrip("Top Bar", intro.Transform, 84f), Color.Black);
        var bottom = TopStrip("Bottom Bar", intro.Transform, 84f);
        bottom.AnchorMin = new Vector2(0f, 1f);
        bottom.AnchorMax = new Vector2(1f, 1f);
        bottom.Pivot = new Vector2(0.5f, 1f);
        Image(bottom, Color.Black);
        string title = "LEVEL " + (level + 1) + (string.IsNullOrEmpty(levelName) ? "" : "   " + levelName.ToUpperInvariant());
        Text("Level", bottom.Transform, MiddleLeft, new Vector2(60f, 0f), new Vector2(600f, 60f), title, 30f, TextAnchor.MiddleLeft, Gold, bold: true);
        Text("Status", bottom.Transform, MiddleRight, new Vector2(-60f, 0f), new Vector2(560f, 60f), "INBOUND TO THE DROP ZONE", 26f,
            TextAnchor.MiddleRight, Muted, bold: true);
    }
}
