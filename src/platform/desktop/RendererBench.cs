using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zolta.Engine;
using RlColor = Raylib_cs.Color;

namespace Zolta.Desktop;

/// <summary>
/// The --bench mode: frames per second for 2,000 lit boxes and 50 posed soldiers drawn by our host (engine tick
/// included), then the same meshes drawn by plain raylib calls in one loop with the same shader.
/// </summary>
static class RendererBench
{
    public const string SceneName = "HostBench";
    public const int Boxes = 2000, Soldiers = 50;

    public static int Run(HostOptions options)
    {
        options.VSync = false;
        if (!SceneRegistry.Has(SceneName)) SceneRegistry.Register(SceneName, BuildScene);
        using var host = new DesktopHost(options);
        if (!host.Open()) return 3;
        host.StartRuntime();
        host.Runtime.LoadSceneNow(SceneName);
        float seconds = options.BenchSeconds;
        Console.WriteLine($"bench: {Boxes} boxes, {Soldiers} soldiers, {host.Width}x{host.Height}, {seconds:0.#} s per renderer in 5 turns, best turn each");

        host.RunLoop(30);
        var raw = new RawScene(host.Runtime);
        for (int i = 0; i < 10; i++) raw.Frame();
        // Short runs taken in turn, best of each: a busy machine slows whichever run it lands on.
        const int rounds = 5;
        double ours = 0, unbatched = 0, rawFps = 0;
        int oursCalls = 0, unbatchedCalls = 0;
        for (int r = 0; r < rounds; r++)
        {
            host.Renderer.BatchStatic = true;
            ours = Math.Max(ours, Measure(host, seconds / rounds, () => host.Frame()));
            oursCalls = host.Renderer.DrawCalls;
            host.Renderer.BatchStatic = false;
            unbatched = Math.Max(unbatched, Measure(host, seconds / rounds, () => host.Frame()));
            unbatchedCalls = host.Renderer.DrawCalls;
            rawFps = Math.Max(rawFps, Measure(host, seconds / rounds, raw.Frame));
        }
        host.Renderer.BatchStatic = true;
        raw.Dispose();

        Console.WriteLine(Line("ours", ours, oursCalls));
        Console.WriteLine(Line("ours without static batching", unbatched, unbatchedCalls));
        Console.WriteLine(Line("raw raylib", rawFps, raw.DrawCalls));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio ours/raw: {ours / Math.Max(rawFps, 1e-9) * 100:0.#} %"));
        return 0;
    }

    static string Line(string what, double fps, int calls) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}: {fps:0.0} fps ({calls} draw calls a frame)");

    static double Measure(DesktopHost host, float seconds, Action frame)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            frame();
            frames++;
        }
        return frames / Math.Max(sw.Elapsed.TotalSeconds, 1e-9);
    }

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
            int gx = i % 50, gz = i / 50;
            float s = 0.8f + (i * 37 % 10) * 0.12f;
            Models.Block("Box", level.Transform, new Vector3(-73.5f + gx * 3f, s * 0.5f, -70f + gz * 3f), new Vector3(s), Materials.Get(mats[i % mats.Length]), MathX.Euler(0, i * 13 % 90, 0));
        }
        string[] states = { HumanoidPoser.Idle, HumanoidPoser.Walk, HumanoidPoser.Run, HumanoidPoser.Shoot, HumanoidPoser.Hit2 };
        for (int i = 0; i < Soldiers; i++)
        {
            var s = Models.Soldier();
            s.Transform.SetPositionAndRotation(new Vector3(-30f + (i % 10) * 6f + 1.5f, 0, 10f + (i / 10) * 5f + 1.5f), MathX.Euler(0, i * 29, 0));
            s.GetComponent<HumanoidPoser>().State = states[i % states.Length];
        }
    }

    /// <summary>The bench scene's meshes, uploaded again and drawn one by one with DrawMesh, no culling or batching.</summary>
    sealed unsafe class RawScene : IDisposable
    {
        readonly List<(Raylib_cs.Mesh mesh, Matrix4x4 world, RlColor color)> _draws = new();
        readonly Dictionary<Zolta.Engine.Mesh, Raylib_cs.Mesh> _uploaded = new();
        readonly Raylib_cs.Material _material;
        readonly Raylib_cs.Shader _shader;
        readonly Camera3D _camera;
        public int DrawCalls => _draws.Count;

        public RawScene(Runtime runtime)
        {
            var world = runtime.FindSystem<RenderWorld>();
            Add(world.StaticRenderers);
            Add(world.DynamicRenderers);
            _shader = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
            _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
            Set("sunDir", RenderSettings.SunDirection);
            Set("sunColor", new Vector3(1f, 0.96f, 0.88f));
            Set("ambientColor", new Vector3(0.42f, 0.45f, 0.5f));
            Set("skyColor", new Vector3(0.5f, 0.65f, 0.85f));
            Set("groundColor", new Vector3(0.45f, 0.43f, 0.38f));
            Set("fogColor", new Vector3(0.72f, 0.78f, 0.84f));
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogParams"), new Vector4(1, 60, 320, 0), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "tiling"), 0.5f, ShaderUniformDataType.Float);
            Set("patternScale", Vector3.One);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            var t = Camera.Main.Transform;
            _camera = new Camera3D { Position = t.Position, Target = t.Position + t.Forward, Up = t.Up, FovY = 60f, Projection = CameraProjection.Perspective };
            Set("viewPos", t.Position);
        }

        void Set(string name, Vector3 v) => Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);

        void Add(IReadOnlyList<MeshRenderer> list)
        {
            foreach (var r in list)
            {
                if (r.Mesh == null || r.Material == null) continue;
                if (!_uploaded.TryGetValue(r.Mesh, out var m)) _uploaded[r.Mesh] = m = GpuMeshCache.Upload(r.Mesh);
                _draws.Add((m, Matrix4x4.Transpose(r.Transform.LocalToWorld), SceneRenderer.ToRl(r.Material.Color * r.Tint)));
            }
        }

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(120, 160, 210, 255));
            Raylib.BeginMode3D(_camera);
            for (int i = 0; i < _draws.Count; i++)
            {
                var d = _draws[i];
                _material.Maps[0].Color = d.color;
                Raylib.DrawMesh(d.mesh, _material, d.world);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _uploaded.Values) Raylib.UnloadMesh(m);
            Raylib.UnloadShader(_shader);
        }
    }
}
