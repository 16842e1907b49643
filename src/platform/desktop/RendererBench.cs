/*
 * Run opens one host window, loads each screen with Enter, and has Measure time short turns of the
 * host's own frame and of RawScene's plain redraw of the same meshes; Breakdown then times two of
 * the screens again with parts switched off. The code steers the host through shared switches (UI
 * renderer, tick, sky, effects, render scale, anti-aliasing), so a switch changed for one turn has
 * to be put back before the next. Enter must come before RawScene is built, because RawScene
 * copies the renderers, camera and lighting of the loaded scene once. Results are frame rates, the
 * best turn of each column, printed to the console.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zolta.Engine;
using Zolta.Game;
using RlColor = Raylib_cs.Color;

namespace Zolta.Desktop;

/// <summary>
/// The --bench mode: frames per second of the real screens (the main menu, level 1, the sniper scope on
/// level 3, level 20) and of a synthetic scene (2,000 lit boxes, 50 posed soldiers), each drawn by our host
/// (engine tick and UI included) at full resolution, by plain raylib calls drawing the same meshes with the
/// same shader at the same resolution, with 4× multisampling, and with the automatic render scale; then
/// where level 20's and the menu's frames go. Runs are short turns taken in rotation, best turn each, so a
/// busy machine slows whichever run it lands on rather than one column.
/// </summary>
static class RendererBench
{
    public const string SceneName = "HostBench";
    public const int Boxes = 2000, Soldiers = 50;
    /// <summary>
    /// Splits the time given to a column: 5 seconds make five turns of 1 s, and the highest rate of
    /// the five is kept.
    /// </summary>
    const int Turns = 5;

    /// <summary>
    /// Level counts from zero (level 20 is 19) and goes into the preferences before the scene
    /// loads. Play presses the start button after loading, and Scope then zooms in, so Scope needs
    /// a screen that is already in play.
    /// </summary>
    sealed record Case(string Label, string Scene, int Level, bool Play, bool Scope);

    /// <summary>
    /// The order matters: Run picks entries 3 and 0 by index for the breakdown, so an entry
    /// inserted before them changes which screens are broken down.
    /// </summary>
    static readonly Case[] Cases =
    {
        new("main menu", "MainMenu", 0, false, false),
        new("level 1", "ZoltaGame", 0, true, false),
        new("level 3, sniper scope", "ZoltaGame", 2, true, true),
        new("level 20", "ZoltaGame", 19, true, false),
        new($"{Boxes} boxes + {Soldiers} soldiers", SceneName, 0, false, false),
    };

    /// <summary>
    /// Returns 0 when the bench has run and 3 when the window could not be opened.
    /// </summary>
    public static int Run(HostOptions options)
    {
        // With vertical sync on, the display's refresh rate would cap the columns and hide the
        // differences between them.
        options.VSync = false;
        // The bench never touches the player's saved data.
        Prefs.OpenInMemory();
        Prefs.SetInt(PrefKeys.UserContest, 2);
        Prefs.SetInt(PrefKeys.TotalLevels, 20);
        GameEntry.Register();
        if (!SceneRegistry.Has(SceneName)) SceneRegistry.Register(SceneName, BuildScene);
        using var host = new DesktopHost(options);
        if (!host.Open()) return 3;
        host.StartRuntime();
        HostIo.Install(host);
        host.InputPump = null; // no real devices: the bench presses what it needs itself
        // The memory bench takes the place of the speed table and shares the host setup above, so
        // it has to uninstall the host's I/O itself before leaving early.
        if (options.BenchMemory)
        {
            MemoryBench.Run(host);
            HostIo.Uninstall(host);
            return 0;
        }
        // The floor of one second keeps a turn at 0.2 s or longer, even when zero or a negative
        // time is asked for.
        float seconds = Math.Max(options.BenchSeconds, 1f);
        float turn = seconds / Turns;
        Console.WriteLine(F($"bench: {host.Width}x{host.Height}, GL {host.GlRenderer}{(host.SoftwareGl ? " (software)" : "")}; {Turns} turns of {turn:0.##} s per column, best turn"));
        Console.WriteLine(F($"bench: target {GraphicsSettings.TargetFrameRate} fps for the automatic scale; anti-aliasing {GraphicsSettings.Antialiasing} = {(GraphicsSettings.WantsMultisample(host.SoftwareGl) ? "4x" : "off")} here"));
        Console.WriteLine("columns: ours = the whole frame (engine tick, 3D scene, UI); ours 3D = the same frame without tick and UI;");
        Console.WriteLine("         meshes = ours 3D without sky, shadows and effects, the work raw does;");
        Console.WriteLine("         raw = the screen's opaque meshes drawn one by one by plain raylib with the same shader; all at full resolution without");
        Console.WriteLine("         anti-aliasing except 'ours 4xAA'; 'auto' = the whole frame with the automatic render scale (the scale it settled at)");
        Console.WriteLine(F($"{"scene",-28} {"ours",8} {"ours 3D",8} {"meshes",8} {"raw",8} {"3D/raw",7} {"m/raw",7} {"ours 4xAA",10} {"auto",16}"));

        var memory = new List<string>();
        var calls = new List<string>();
        foreach (var c in Cases)
        {
            Enter(host, c);
            // Read before RawScene uploads its second copy of the meshes, which would otherwise
            // count towards this screen's memory.
            memory.Add(MemoryLine(c.Label, host));
            var raw = new RawScene(host);
            // Five untimed frames keep the cost of the first draws out of the first raw turn.
            for (int i = 0; i < 5; i++) raw.Frame();
            double ours = 0, ours3d = 0, meshes = 0, rawFps = 0, msaa = 0, auto = 0;
            // Kept because the turns below set the host's UI renderer to null and need the same
            // one back.
            var ui = host.UiRenderer;
            float autoScale = 1f;
            for (int t = 0; t < Turns; t++)
            {
                ours = Math.Max(ours, Measure(turn, () => host.Frame(), fixedScale: 100, aa: AntialiasingMode.Off, host));
                host.UiRenderer = null;
                host.TickEnabled = false;
                ours3d = Math.Max(ours3d, Measure(turn, () => host.Frame(), 100, AntialiasingMode.Off, host));
                // Tick and UI are still off here, so this column differs from 'ours 3D' by sky and
                // effects alone. All four switches are back on before the raw and anti-aliased
                // turns.
                host.Renderer.DrawSkies = host.Renderer.DrawEffects = false;
                meshes = Math.Max(meshes, Measure(turn, () => host.Frame(), 100, AntialiasingMode.Off, host));
                host.Renderer.DrawSkies = host.Renderer.DrawEffects = true;
                host.UiRenderer = ui;
                host.TickEnabled = true;
                // The raw scene draws without the host's scaling, so no scale is given; the
                // anti-aliasing setting stays as the previous Measure left it.
                rawFps = Math.Max(rawFps, Measure(turn, raw.Frame, null, null, host));
                msaa = Math.Max(msaa, Measure(turn, () => host.Frame(), 100, AntialiasingMode.On, host));
                // The automatic scale settles from full scale first; its turn is measured after.
                double a = Measure(turn + (t == 0 ? 2f : 0.5f), () => host.Frame(), null, AntialiasingMode.Off, host, warm: t == 0 ? 2f : 0.5f);
                // The scale is taken together with the best rate, so the printed percentage
                // belongs to the turn that is shown and not to the last one.
                if (a > auto) { auto = a; autoScale = host.SceneScale; }
            }
            raw.Dispose();
            // The ratios compare frame rates: 300 fps against a raw 200 prints 1.50x, so above 1
            // the host is faster. The tiny floor avoids a division by zero when raw drew no frame.
            Console.WriteLine(F($"{c.Label,-28} {ours,8:0.0} {ours3d,8:0.0} {meshes,8:0.0} {rawFps,8:0.0} {ours3d / Math.Max(rawFps, 1e-9),6:0.00}x {meshes / Math.Max(rawFps, 1e-9),6:0.00}x {msaa,10:0.0} {auto,9:0.0} ({autoScale * 100:0}%)"));
            // The renderer's counters describe its latest frame, here the end of the last
            // automatic-scale turn. The raw count is the length of a list, so it can still be read
            // after Dispose.
            calls.Add(F($"draw calls, {c.Label}: ours {host.Renderer.DrawCalls} ({host.Renderer.SimpleDraws} on the cheaper path, {host.Renderer.Culled} culled), raw {raw.DrawCalls}"));
        }

        // Held back until now so these lines do not break up the table.
        foreach (var line in calls) Console.WriteLine(line);
        foreach (var line in memory) Console.WriteLine(line);
        foreach (var c in new[] { Cases[3], Cases[0] }) Breakdown(host, c, turn);
        HostIo.Uninstall(host);
        return 0;
    }

    /// <summary>Where one screen's frame goes: whole frame against the same frame with parts left out or made cheap.</summary>
    static void Breakdown(DesktopHost host, Case c, float turn)
    {
        // Loaded afresh, since other screens have been through the host since this one was
        // measured.
        Enter(host, c);
        var ui = host.UiRenderer;
        // A probe's 'on' runs before its turn and its 'off' must undo exactly that, or the change
        // leaks into later probes. A negative scale means 4x anti-aliasing at that percentage:
        // -100 is full scale with it on. The first entry has to stay the whole frame, as the
        // others are compared with it.
        var probes = new (string label, Action on, Action off, int? scale)[]
        {
            ("whole frame", null, null, 100),
            ("no UI", () => host.UiRenderer = null, () => host.UiRenderer = ui, 100),
            ("no 3D scene", () => host.DrawSceneEnabled = false, () => host.DrawSceneEnabled = true, 100),
            ("flat shading", () => host.Renderer.FlatShading = true, () => host.Renderer.FlatShading = false, 100),
            ("no sky", () => host.Renderer.DrawSkies = false, () => host.Renderer.DrawSkies = true, 100),
            ("sky drawn behind the world", () => host.Renderer.SkyBehind = true, () => host.Renderer.SkyBehind = false, 100),
            ("full shading for small objects", () => host.Renderer.SimpleShadingEnabled = false, () => host.Renderer.SimpleShadingEnabled = true, 100),
            ("all three pattern axes read everywhere", () => host.Renderer.AllAxes = true, () => host.Renderer.AllAxes = false, 100),
            ("no engine tick", () => host.TickEnabled = false, () => host.TickEnabled = true, 100),
            ("scene at 50 %", null, null, 50),
            ("scene at 70 %", null, null, 70),
            ("4x anti-aliasing", null, null, -100),
        };
        var best = new double[probes.Length];
        // Going through the probes inside each turn spreads a slow spell of the machine over them,
        // instead of spoiling the five turns of one.
        for (int t = 0; t < Turns; t++)
            for (int i = 0; i < probes.Length; i++)
            {
                var p = probes[i];
                p.on?.Invoke();
                int s = Math.Abs(p.scale ?? 100);
                var aa = p.scale < 0 ? AntialiasingMode.On : AntialiasingMode.Off;
                best[i] = Math.Max(best[i], Measure(turn, () => host.Frame(), s, aa, host));
                p.off?.Invoke();
            }
        // Rates become times so they can be subtracted: 250 fps is 4.00 ms, and if 'no UI' reaches
        // 3.20 ms it prints (-0.80), the UI's share. A plus sign means the change made the frame
        // dearer.
        double whole = 1000.0 / best[0];
        var parts = new List<string>();
        for (int i = 0; i < probes.Length; i++)
        {
            double ms = 1000.0 / best[i];
            parts.Add(i == 0 ? F($"{ms:0.00} ms") : F($"{probes[i].label} {ms:0.00} ms ({ms - whole:+0.00;-0.00})"));
        }
        Console.WriteLine(F($"where the frame goes, {c.Label}: {string.Join("; ", parts)}"));
    }

    /// <summary>Resident memory in the screen (the process's peak so far beside it), and what of it is the managed heap.</summary>
    static string MemoryLine(string label, DesktopHost host)
    {
        // Passing true collects garbage first, so the figure is close to what is really in use,
        // and the collector's info read next describes a recent collection.
        long managed = GC.GetTotalMemory(true);
        var info = GC.GetGCMemoryInfo();
        using var p = Process.GetCurrentProcess();
        const double MiB = 1024 * 1024;
        // The peak belongs to the whole process, so a light screen measured after a heavy one
        // still shows the heavy one's peak.
        return F($"memory, {label}: resident {p.WorkingSet64 / MiB:0} MiB (peak so far {p.PeakWorkingSet64 / MiB:0}); managed live {managed / MiB:0.0} MiB, GC committed {info.TotalCommittedBytes / MiB:0.0} MiB; scene buffers {host.SceneBufferBytes / MiB:0.0} MiB");
    }

    /// <summary>
    /// Lets other classes enter a screen without the private Case type; the scene name doubles as
    /// the label and the scope stays off.
    /// </summary>
    internal static void Enter(DesktopHost host, string scene, int level, bool play) => Enter(host, new Case(scene, scene, level, play, false));

    static void Enter(DesktopHost host, Case c)
    {
        Prefs.SetInt(PrefKeys.SelectedLevel, c.Level);
        host.Runtime.LoadSceneNow(c.Scene);
        // Fixed steps make the warm-up the same on fast and slow machines: 20 frames are a third
        // of a second of game time, however long they take to draw.
        host.FixedFrameTime = 1f / 60f;
        // RunLoop takes a total frame number, not a count, hence the addition to the frames
        // already drawn.
        host.RunLoop(host.FramesDrawn + 20);
        if (c.Play)
        {
            // Past the briefing card, into play.
            var start = SceneObject.Find("StartButton")?.GetComponent<Button>();
            // If the button is not found nothing is pressed, and the screen is measured as it
            // loaded.
            start?.OnClick.Invoke();
            host.RunLoop(host.FramesDrawn + 30);
        }
        if (c.Scope)
        {
            SceneObject.FindFirst<InputControl>()?.Zoom_UI(true);
            host.RunLoop(host.FramesDrawn + 60);
        }
        // Back to real frame times before anything is measured.
        host.FixedFrameTime = null;
    }

    /// <summary>
    /// Returns frames per second. The warm-up is part of 'seconds': 3 s with 2 s of warming leaves
    /// 1 s timed. A null scale means the automatic one, and a null anti-aliasing mode leaves the
    /// setting alone.
    /// </summary>
    static double Measure(float seconds, Action frame, int? fixedScale, AntialiasingMode? aa, DesktopHost host, float warm = 0f)
    {
        host.Options.RenderScalePercent = fixedScale;
        if (aa is AntialiasingMode mode) GraphicsSettings.Antialiasing = mode;
        // Starts the automatic scale from full size again, so a turn does not inherit what an
        // earlier one settled at.
        if (fixedScale == null) host.ScaleController.Reset();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < warm) frame();
        // Drops the warm-up's time; its frames were never counted.
        sw.Restart();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds - warm && !Raylib.WindowShouldClose())
        {
            frame();
            frames++;
        }
        // Both settings go back to their automatic values after every call, so callers need not
        // restore them.
        GraphicsSettings.Antialiasing = AntialiasingMode.Auto;
        host.Options.RenderScalePercent = null;
        // Divides by the time really spent, because the last frame runs past the limit and closing
        // the window ends the turn early: 30 frames in 1.2 s give 25.
        return frames / Math.Max(sw.Elapsed.TotalSeconds, 1e-9);
    }

    /// <summary>
    /// Prints a decimal point whatever the system's language, so outputs from different machines
    /// can be compared.
    /// </summary>
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static void BuildScene()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 38f, 70f);
        camObj.Transform.LookAt(new Vector3(0, 0, -10f));
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 500f;
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = MathX.LookRotation(new Vector3(-0.4f, -0.8f, -0.45f));

        var level = new SceneObject("Level");
        level.AddComponent<StaticBatch>();
        Models.Part("Ground", level.Transform, Vector3.Zero, MeshFactory.Plane(240f, 240f, 8), Materials.Get("Grass"));
        string[] mats = { "Crate", "Concrete", "Metal", "Brick" };
        for (int i = 0; i < Boxes; i++)
        {
            // Fifty boxes to a row, 3 units apart: 2,000 boxes fill 40 rows, x from -73.5 to 73.5
            // and z from -70 to 47.
            int gx = i % 50, gz = i / 50;
            // Sizes repeat every ten boxes, from 0.8 to 1.88; box 3 gets 111 % 10 = 1, so 0.92.
            // Even the largest, turned 45 degrees, spans about 2.66 and stays inside its 3-unit
            // cell. No random numbers, so every run draws the same scene.
            float s = 0.8f + (i * 37 % 10) * 0.12f;
            Models.Block("Box", level.Transform, new Vector3(-73.5f + gx * 3f, s * 0.5f, -70f + gz * 3f), new Vector3(s), Materials.Get(mats[i % mats.Length]), MathX.Euler(0, i * 13 % 90, 0));
        }
        string[] states = { HumanoidPoser.Idle, HumanoidPoser.Walk, HumanoidPoser.Run, HumanoidPoser.Shoot, HumanoidPoser.Hit2 };
        for (int i = 0; i < Soldiers; i++)
        {
            var s = Models.Soldier();
            s.Transform.SetPositionAndRotation(new Vector3(-30f + (i % 10) * 6f + 1.5f, 0, 10f + (i / 10) * 5f + 1.5f), MathX.Euler(0, i * 29, 0));
            // The five poses take turns, giving ten soldiers each.
            s.GetComponent<HumanoidPoser>().State = states[i % states.Length];
        }
    }

    /// <summary>
    /// The screen's meshes as they stand, uploaded again and drawn one by one with DrawMesh from the main
    /// camera, with the same shader, patterns and lighting: no culling, batching, sky, effects or UI.
    /// </summary>
    sealed unsafe class RawScene : IDisposable
    {
        readonly List<(Raylib_cs.Mesh mesh, Matrix4x4 world, RlColor color, Raylib_cs.Texture2D tex)> _draws = new();
        /// <summary>
        /// Holds each uploaded mesh once, while _draws can name the same one many times; freeing
        /// from this list avoids unloading a mesh twice.
        /// </summary>
        readonly List<Raylib_cs.Mesh> _uploaded = new();
        readonly Raylib_cs.Material _material;
        readonly Raylib_cs.Shader _shader;
        readonly Camera3D _camera;
        readonly Matrix4x4 _projection;
        readonly RlColor _clear;
        public int DrawCalls => _draws.Count;

        /// <summary>
        /// Needs a loaded scene with a main camera. Everything is copied here, so later movement in
        /// the scene does not show and Frame is left with drawing alone.
        /// </summary>
        public RawScene(DesktopHost host)
        {
            var world = host.Runtime.FindSystem<RenderWorld>();
            // Shared by both calls to Add and keyed by object identity, so a mesh used by many
            // renderers is uploaded once.
            var cache = new Dictionary<Zolta.Engine.Mesh, Raylib_cs.Mesh[]>(ReferenceEqualityComparer.Instance);
            Add(world.StaticRenderers, cache, host.Renderer);
            Add(world.DynamicRenderers, cache, host.Renderer);
            _shader = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
            _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
            // Uniform values stay with the shader, so one upload serves all frames. They mirror
            // SceneRenderer.SetFrameUniforms, and a change there has to be repeated here to keep
            // the comparison fair.
            Set("sunDir", RenderSettings.SunDirection);
            Set("sunColor", V3(RenderSettings.SunColor));
            Set("ambientColor", V3(RenderSettings.AmbientColor));
            Set("skyColor", V3(Zolta.Engine.Color.Lerp(RenderSettings.SkyHorizonColor, RenderSettings.SkyTopColor, 0.5f)));
            Set("groundColor", V3(RenderSettings.SkyGroundColor));
            Set("fogColor", V3(RenderSettings.FogColor));
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogParams"),
                new Vector4((float)RenderSettings.Fog, RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogDensity), ShaderUniformDataType.Vec4);
            // One tiling and pattern scale serve the whole scene, where the host uploads them per
            // material and object, so patterns can differ in size from the host's picture.
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "tiling"), 0.5f, ShaderUniformDataType.Float);
            Set("patternScale", Vector3.One);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            var cam = Camera.Main;
            var t = cam.Transform;
            _camera = new Camera3D { Position = t.Position, Target = t.Position + t.Forward, Up = t.Up, FovY = cam.FieldOfView, Projection = CameraProjection.Perspective };
            _projection = SceneRenderer.GlProjection(cam.FieldOfView, (float)host.Width / host.Height, cam.NearClip, cam.FarClip);
            _clear = SceneRenderer.ToRl(cam.ClearColor);
            Set("viewPos", t.Position);
        }

        static Vector3 V3(Zolta.Engine.Color c) => new(c.R, c.G, c.B);

        /// <summary>
        /// Looks the uniform up by name on each call, which is fine in the constructor but would
        /// cost time in Frame. The shader must be loaded first.
        /// </summary>
        void Set(string name, Vector3 v) => Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);

        void Add(IReadOnlyList<MeshRenderer> list, Dictionary<Zolta.Engine.Mesh, Raylib_cs.Mesh[]> cache, SceneRenderer renderer)
        {
            foreach (var r in list)
            {
                // The same tests the host uses for opaque renderers, but without its layer and
                // frustum checks, so objects out of view are drawn too.
                if (!r.Visible || r.Mesh == null || r.Material == null || r.Material.Transparent) continue;
                if (!cache.TryGetValue(r.Mesh, out var parts))
                {
                    var pieces = MeshSplitter.Split(r.Mesh);
                    parts = new Raylib_cs.Mesh[pieces.Count];
                    for (int i = 0; i < parts.Length; i++) _uploaded.Add(parts[i] = GpuMeshCache.Upload(pieces[i]));
                    cache[r.Mesh] = parts;
                }
                var world = Matrix4x4.Transpose(r.Transform.LocalToWorld);
                var color = SceneRenderer.ToRl(r.Material.Color * r.Tint);
                var tex = renderer.PatternTexture(r.Material.Texture);
                // One draw per piece: three renderers sharing a mesh split in two add six draws.
                // The texture belongs to the host's renderer, which is why Dispose leaves it
                // alone.
                foreach (var p in parts) _draws.Add((p, world, color, tex));
            }
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Raylib.BeginMode3D(_camera);
            // Has to follow BeginMode3D, which sets a projection of its own; this one uses the
            // scene camera's near and far planes, as the host does.
            Rlgl.SetMatrixProjection(_projection);
            for (int i = 0; i < _draws.Count; i++)
            {
                var d = _draws[i];
                // The maps are reached through a pointer, so they can be changed although the
                // material field is read-only.
                _material.Maps[0].Color = d.color;
                _material.Maps[0].Texture = d.tex;
                Raylib.DrawMesh(d.mesh, _material, d.world);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _uploaded) Raylib.UnloadMesh(m);
            Raylib.UnloadShader(_shader);
        }
    }
}
