/*
 * Builds three scenes straight from procedural models: a gallery of everything side by side, a
 * grid of first-person gun views, and an outpost for checking the renderer. Register puts their
 * build methods into SceneRegistry under the names above them, and each method then fills the
 * scene from scratch with its own cameras, light and ground. Fixed scenery goes through Place
 * under a Level object that carries StaticBatch, while soldiers and helicopters are left outside
 * it. Two environment variables alter the gun views and one moves the gallery camera.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Scenes the host brings itself: "RenderTest", a small lit outpost for screenshots and for checking the
/// renderer when the game has no scenes yet.
/// </summary>
public static class DemoScenes
{
    public const string RenderTest = "RenderTest";
    /// <summary>Every procedural model side by side: soldiers in each pose, the guns, vehicles and props.</summary>
    public const string ModelGallery = "ModelGallery";

    /// <summary>Each held gun as the player sees it, nine small views of the same desert lane (the last one aimed).</summary>
    public const string ViewModels = "ViewModels";

    public static void Register()
    {
        // A name that is already registered keeps its builder, so calling Register again does no
        // harm to the registry.
        if (!SceneRegistry.Has(ViewModels)) SceneRegistry.Register(ViewModels, BuildViewModels);
        if (!SceneRegistry.Has(RenderTest)) SceneRegistry.Register(RenderTest, BuildRenderTest);
        if (!SceneRegistry.Has(ModelGallery)) SceneRegistry.Register(ModelGallery, BuildModelGallery);
    }

    public static void BuildModelGallery()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0f, 2.4f, 9f);
        camObj.Transform.LookAt(new Vector3(0f, 1.1f, 0f));
        camObj.AddComponent<Camera>().FieldOfView = 55f;
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathX.LookRotation(new Vector3(-0.3f, -0.7f, -0.65f));
        var level = new SceneObject("Level");
        level.AddComponent<StaticBatch>();
        Solid(Models.Part("Ground", level.Transform, Vector3.Zero, MeshFactory.Plane(80f, 80f, 8), Materials.Get("Grass")), 80f);

        // The order matters: the loop below picks out the three hit poses by their indices, 4 to
        // 6, so a state inserted before them means changing that range too.
        string[] states = { HumanoidPoser.Idle, HumanoidPoser.Walk, HumanoidPoser.Run, HumanoidPoser.Shoot, HumanoidPoser.Hit1, HumanoidPoser.Hit2, HumanoidPoser.Hit3, HumanoidPoser.Dead };
        for (int i = 0; i < states.Length; i++)
        {
            var s = Models.Soldier();
            // Eight figures two metres apart run from x = -7 to x = 7, centred on the camera.
            s.Transform.SetPositionAndRotation(new Vector3(-7f + i * 2f, 0, 0), MathX.Euler(0, 200f, 0));
            var p = s.GetComponent<HumanoidPoser>();
            p.State = states[i];
            // Hit reactions held at their strongest so the still picture shows them.
            if (i is >= 4 and <= 6) p.HitSeconds = 3f;
        }
        // The first-person guns laid out on a table in front, barrels to the left.
        Models.Block("Table", level.Transform, new Vector3(0, 0.4f, 4.5f), new Vector3(6f, 0.8f, 1.2f), Materials.Get("Wood"));
        foreach (var def in WeaponTable.All)
        {
            // The weapon number, not the loop position, sets the place on the table: number 4 lies
            // at x = -2.6 + 4 * 0.75 = 0.4.
            int id = def.Number;
            var g = Models.FirstPersonGun(def);
            // The motion component is switched off so that the gun stays exactly where the next
            // line puts it; the gun views below do the same.
            g.GetComponent<ViewModelMotion>().Enabled = false;
            g.Transform.SetPositionAndRotation(new Vector3(-2.6f + id * 0.75f, 0.95f, 4.4f), MathX.Euler(0, 90f, 0));
        }
        Models.Grenade().Transform.Position = new Vector3(2.9f, 0.88f, 4.8f);
        // The same guns as pickups lie on the ground in front of the table, built as a level builds them.
        foreach (var def in WeaponTable.All)
        {
            var spot = new SceneObject("Spot" + def.Model, level.Transform);
            spot.Transform.SetPositionAndRotation(new Vector3(-2.8f + def.Number * 0.8f, 0f, 6.4f), MathX.Euler(0, 90f + def.Number * 9f, 0));
            // The builder needs a component type to put on the gun. DemoSpin serves here without
            // any pickup logic, and disabling it keeps the gun from turning.
            Zolta.FirstPersonKit.PickupBuilder.Gun<DemoSpin>(def, spot.Transform, "Pickup", physical: false).Enabled = false;
        }
        // ZOLTA_VIEW=pickups looks at them from a player's height, three metres off.
        if (Environment.GetEnvironmentVariable("ZOLTA_VIEW") == "pickups")
        {
            camObj.Transform.Position = new Vector3(0f, 1.6f, 9.4f);
            camObj.Transform.LookAt(new Vector3(0f, 0f, 6.4f));
        }
        var heli = Models.Helicopter();
        heli.Transform.SetPositionAndRotation(new Vector3(-9f, 0f, -12f), MathX.Euler(0, 60f, 0));
        var chute = Models.Parachute();
        chute.Transform.Position = new Vector3(7f, 2f, -8f);
        Place(Models.Crate(), level.Transform, new Vector3(4f, 0, -4f), 10f);
        Place(Models.Barrel(), level.Transform, new Vector3(5.5f, 0, -4f), 0f);
        Place(Models.Sandbags(2f), level.Transform, new Vector3(2f, 0, -4f), 0f);
        Place(Models.Tent(), level.Transform, new Vector3(11f, 0, -6f), -30f);
    }

    public static void BuildViewModels()
    {
        RenderSettings.FogColor = new Color(0.9f, 0.84f, 0.72f);
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathX.LookRotation(new Vector3(-0.35f, -0.85f, -0.3f));
        var level = new SceneObject("Level");
        level.AddComponent<StaticBatch>();
        Solid(Models.Part("Ground", level.Transform, Vector3.Zero, MeshFactory.Plane(300f, 300f, 8), Materials.Get("Sand")), 300f);
        Place(Models.Building(8f, 6f, 1), level.Transform, new Vector3(0f, 0f, -30f), 0f);
        // ZOLTA_GUN=n shows only view n, full size; ZOLTA_AIM=1 shows every gun aimed down its sights.
        bool aimed = Environment.GetEnvironmentVariable("ZOLTA_AIM") == "1";
        // Unset or non-numeric text gives -1, meaning all nine views. A number is clamped to a
        // valid view, so 12 shows view 8 and -3 shows view 0.
        int only = int.TryParse(Environment.GetEnvironmentVariable("ZOLTA_GUN"), out var n) ? Math.Clamp(n, 0, 8) : -1;
        for (int i = 0; i < 9; i++)
        {
            if (only >= 0 && i != only) continue;
            // One gun layer per view so each camera sees only its own gun.
            int layer = 16 + i;
            var def = WeaponTable.ClampedByNumber(i);
            var eye = new SceneObject("Eye" + i) { Layer = layer };
            // The eyes stand two metres apart in one lane, so every view looks at the same
            // building and soldier from a slightly different spot.
            eye.Transform.Position = new Vector3(-8f + i * 2f, 1.6f, 0f);
            var cam = eye.AddComponent<Camera>();
            cam.FieldOfView = 65f;
            cam.NearClip = 0.03f;
            // Integer division picks the row before the float division scales it: i = 5 gives
            // column 2 and row 1, so the view starts at (2/3, 1/3) and covers a third of the
            // window each way.
            cam.ViewportRect = only >= 0 ? new Rect(0f, 0f, 1f, 1f) : new Rect(i % 3 / 3f, i / 3 / 3f, 1f / 3f, 1f / 3f);
            // Keeps layers 0 to 15, drops 16 to 31, then adds back this view's own layer. For i =
            // 2 only layer 18 of the upper sixteen stays visible, so neighbouring guns never show
            // up in this view.
            cam.CullingMask = ~(0xFFFF << 16) | (1 << layer);
            var gun = Models.FirstPersonGun(def);
            gun.Transform.SetParent(eye.Transform, false);
            gun.Transform.LocalPosition = i == 8 || aimed ? def.AimPosition : def.HipPosition;
            gun.GetComponent<ViewModelMotion>().Enabled = false;
            // Must come after the gun is complete, since it sets only the parts that exist at the
            // time.
            SetLayer(gun.Transform, layer);
        }
        var soldier = Models.Soldier();
        soldier.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -15f), MathX.Euler(0, 180f, 0));
    }

    // Something for ground patches to find under the figures.
    static void Solid(SceneObject ground, float size)
    {
        // The box is 0.2 thick and centred 0.1 below the object, so its top face matches the
        // ground plane at y = 0.
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 0.2f, size);
        box.Center = new Vector3(0f, -0.1f, 0f);
    }

    static void SetLayer(Transform t, int layer)
    {
        // Walks the whole hierarchy, because a part left on a layer below 16 would be drawn by
        // every view's camera.
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    public static void BuildRenderTest()
    {
        // The same vector is used for the Sun object's rotation further down; change both
        // together, or the render settings and the light will disagree about where the sun is.
        RenderSettings.SunDirection = new Vector3(-0.45f, -0.75f, -0.5f);
        RenderSettings.FogStart = 50f;
        RenderSettings.FogEnd = 260f;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(3.5f, 3.2f, 15f);
        camObj.Transform.LookAt(new Vector3(-0.5f, 1.6f, -2f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 600f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(-0.45f, -0.75f, -0.5f));
        sun.AddComponent<Light>().Intensity = 1.05f;

        var level = new SceneObject("Level");
        level.AddComponent<StaticBatch>();
        var lt = level.Transform;

        // Ground: a gently rolling terrain round a flat yard.
        const int n = 81;
        const float cell = 4f;
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
            {
                // Grid indices are shifted by 40, half of n rounded down, so the 81 samples run
                // from -160 to 160 metres on each axis with the yard at the middle.
                float wx = (x - n / 2) * cell, wz = (z - n / 2) * cell;
                float d = MathF.Sqrt(wx * wx + wz * wz);
                float hills = 2.2f * MathF.Sin(wx * 0.035f) * MathF.Cos(wz * 0.028f) + 1.2f * MathF.Sin(wx * 0.09f + wz * 0.07f);
                // The hills are faded in by distance: none up to 35 metres, half at 55, full from
                // 75. The extra 0.02 drop keeps the flat part below the yard and road planes,
                // which would otherwise lie almost in the same plane and flicker.
                heights[x, z] = hills * MathX.Clamp01((d - 35f) / 40f) - 0.02f;
            }
        // Moves the mesh by the same 40 cells, so that sample [40, 40] ends up at the world
        // origin.
        var ground = Models.Part("Ground", lt, new Vector3(-(n / 2) * cell, 0, -(n / 2) * cell), MeshFactory.Terrain(heights, cell), Materials.Get("Ground"));
        ground.Tag = "Terrain";
        Models.Part("Yard", lt, new Vector3(0, 0.01f, -3f), MeshFactory.Plane(26f, 22f, 4), Materials.Get("Sand"));
        Models.Part("Road", lt, new Vector3(0, 0.02f, 12f), MeshFactory.Plane(200f, 6f, 20), Materials.Get("Asphalt"));

        Place(Models.Building(9f, 7f, 1, "Plaster"), lt, new Vector3(-10f, 0, -9f), 12f);
        Place(Models.Building(7f, 7f, 2, "Brick"), lt, new Vector3(9f, 0, -13f), -8f);
        Place(Models.Building(12f, 8f, 1, "Concrete"), lt, new Vector3(-4f, 0, -30f), 0f);
        Place(Models.Wall(14f, 2.2f, 0.35f, "Concrete"), lt, new Vector3(10f, 0, 2f), 90f);
        Place(Models.Fence(16f), lt, new Vector3(-22f, 0, 6f), 0f);
        Place(Models.Tent(), lt, new Vector3(-14f, 0, 4f), 30f);

        Place(Models.Crate(1.2f), lt, new Vector3(2.8f, 0, 2.5f), 8f);
        Place(Models.Crate(1.2f), lt, new Vector3(4.2f, 0, 2.2f), -5f);
        // Raised by 1.2, the height of the two crates below, so it rests on top of them.
        Place(Models.Crate(1f), lt, new Vector3(3.5f, 1.2f, 2.4f), 20f);
        Place(Models.Crate(0.8f), lt, new Vector3(-6f, 0, -2f), 35f);
        for (int i = 0; i < 3; i++) Place(Models.Barrel(), lt, new Vector3(-4.2f + i * 0.65f, 0, 3.8f + (i % 2) * 0.4f), i * 40f);
        Place(Models.Barrel(new Color(0.3f, 0.45f, 0.8f)), lt, new Vector3(6.5f, 0, -4f), 0f);
        Place(Models.Sandbags(4f), lt, new Vector3(0.5f, 0, 6.5f), 0f);
        Place(Models.Sandbags(3f), lt, new Vector3(-8f, 0, 1f), 70f);

        for (int i = 0; i < 7; i++)
        {
            // Spreads the palms round an arc by angle. The negated absolute sine keeps every one
            // at z = -8 or further back, so none stands between the camera and the yard.
            float a = i * 0.9f + 0.4f;
            Place(Models.PalmTree(5.5f + (i % 3)), lt, new Vector3(MathF.Cos(a) * (24f + i * 3f), 0, -MathF.Abs(MathF.Sin(a)) * 26f - 8f), i * 50f);
        }
        for (int i = 0; i < 10; i++)
            Place(Models.PineTree(6f + (i % 4)), lt, new Vector3(-60f + i * 13f, 0, -55f - (i % 3) * 6f), i * 17f);
        for (int i = 0; i < 6; i++)
            Place(Models.Rock(1f + (i % 3) * 0.7f, i + 1), lt, new Vector3(16f + i * 4f, 0, 8f - i * 5f), 0f);

        // Three soldiers: standing guard, walking a patrol, firing.
        Soldier(HumanoidPoser.Idle, new Vector3(-1.5f, 0, 1f), 160f, null);
        Soldier(HumanoidPoser.Walk, new Vector3(1.6f, 0, -2.5f), 110f, new Color(0.75f, 0.8f, 0.65f));
        Soldier(HumanoidPoser.Shoot, new Vector3(5.5f, 0, -0.5f), 200f, new Color(0.9f, 0.85f, 0.75f));

        var heli = Models.Helicopter();
        heli.Transform.SetPositionAndRotation(new Vector3(-6f, 11f, -24f), MathX.Euler(4f, 35f, -3f));
        // The rotors are found by name, so these strings must match the child names that the
        // helicopter model uses. The main rotor keeps DemoSpin's default speed, and the tail rotor
        // is given nearly twice that.
        heli.Transform.Find("MainRotor").SceneObject.AddComponent<DemoSpin>().Axis = Vector3.UnitZ;
        var tail = heli.Transform.Find("TailRotor").SceneObject.AddComponent<DemoSpin>();
        tail.Axis = Vector3.UnitX;
        tail.DegreesPerSecond = 1400f;

        var fx = new SceneObject("Effects");
        fx.AddComponent<DemoEffects>();
    }

    static void Place(SceneObject model, Transform parent, Vector3 position, float yaw)
    {
        // Parents first and then sets the local pose, so position and yaw are read in the parent's
        // space and replace whatever pose the model had.
        model.Transform.SetParent(parent, false);
        model.Transform.SetLocalPositionAndRotation(position, MathX.Euler(0, yaw, 0));
    }

    static void Soldier(string state, Vector3 position, float yaw, Color? uniform)
    {
        // The uniform colour is handed on as it is; the guard at the front passes null instead of
        // a colour.
        var s = Models.Soldier(uniform);
        s.Transform.SetPositionAndRotation(position, MathX.Euler(0, yaw, 0));
        s.GetComponent<HumanoidPoser>().State = state;
    }
}
