using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>
/// The simulation under a crowd: level 20 with its own soldiers, plus copies placed around the player
/// start until there are N, every soldier alerted; the copies chase the (invulnerable, standing) player and
/// fire once close. Figures per N: median and 99th-percentile frame, bytes allocated per frame, GC counts,
/// and where the frame goes (component fixed updates with their rays, the physics step, navigation,
/// updates and late updates, animation, the rest).
/// Usage: <c>bench -- stress</c> (16, 50, 100, 200) or <c>bench -- stress 100 200</c>.
/// </summary>
public sealed class StressBench : IBench, IBenchWithArgs
{
    public string Name => "stress";

    public const int Level = 19;
    const int Warmup = 240, Measured = 360;
    static readonly int[] DefaultCounts = { 16, 50, 100, 200 };

    public void Run() => Run(Array.Empty<string>());

    public void Run(string[] args)
    {
        var counts = args.Select(a => int.TryParse(a, out int n) ? n : -1).Where(n => n > 0).ToArray();
        if (counts.Length == 0) counts = DefaultCounts;
        LevelLayouts.LoadAll();
        MissionTable.Load();
        // One short warm pass so the first figures do not carry the JIT.
        Measure(24, 60, 60);
        Console.WriteLine($"  level {Level + 1}, soldiers alerted, the extra ones chasing the standing player; {Measured} frames of 1/60 s after {Warmup}");
        Console.WriteLine($"  {"soldiers",8} {"median ms",10} {"p99 ms",8} {"max ms",8} {"µs/soldier",11} {"B/frame",9} {"GC 0/1/2",10}   breakdown of the mean");
        foreach (int n in counts)
        {
            var f = Measure(n, Warmup, Measured);
            Console.WriteLine($"  {f.Soldiers,8} {f.MedianMs,10:F3} {f.P99Ms,8:F3} {f.MaxMs,8:F2} {f.MedianMs * 1000 / Math.Max(1, f.Soldiers),11:F1} {f.BytesPerFrame,9:F0} {f.Gen0,4}/{f.Gen1}/{f.Gen2}   {f.Breakdown}");
            Console.WriteLine($"STRESS {f.Soldiers} median_ms={f.MedianMs:F4} p99_ms={f.P99Ms:F4} bytes={f.BytesPerFrame:F0} gen2={f.Gen2}");
        }
    }

    readonly record struct Figures(int Soldiers, double MedianMs, double P99Ms, double MaxMs, double BytesPerFrame, int Gen0, int Gen1, int Gen2, string Breakdown);

    static Figures Measure(int count, int warmup, int measured)
    {
        Prefs.OpenInMemory();
        using var h = new HeadlessRunner(1f / 60f);
        var rt = h.Runtime;
        // Systems in a known order, with probes between them that stamp the clock.
        rt.GetSystem<Probe<P0>>();
        rt.GetSystem<PhysicsSystem>();
        rt.GetSystem<Probe<P1>>();
        rt.GetSystem<NavigationSystem>();
        rt.GetSystem<Probe<P2>>();
        rt.GetSystem<AnimationSystem>();
        rt.GetSystem<Probe<P3>>();
        rt.GetSystem<AudioSystem>().Backend = new SilentAudio();
        rt.GetSystem<RenderWorld>();
        rt.GetSystem<EffectsSystem>();

        var design = LevelBuilder.Build(Level);
        var start = design.PlayerStartPose;
        var rig = FpsKitFactory.CreatePlayer(start.Position, start.Rotation);
        rig.Player.invulnerable = true;
        rig.Root.AddComponent<FpsInput>();
        FpsKitFactory.EnsureImpactEffects();
        design.LevelObj.SetActive(true);
        h.Frames(2);

        var layout = LevelLayouts.Load(Level);
        var mesh = NavMesh.Current;
        var rnd = new Random(20);
        int own = SceneObject.FindAll<TerroristAI>().Length;
        var centre = start.Position;
        rt.Build(() =>
        {
            for (int k = own; k < count; k++)
            {
                var src = layout.Soldiers[k % layout.Soldiers.Count];
                var entry = CopyOf(src);
                entry.Name = $"Extra_{k:000}";
                entry.Position = PointAround(mesh, rnd, centre, 10f, 40f);
                entry.Yaw = (float)rnd.NextDouble() * 360f;
                entry.StartBehave = StartBehave.IDLE;
                entry.AlertBehave = AlertBehave.FOLLOWER;
                entry.Waypoints = Array.Empty<Vector3>();
                Zolta.Game.SoldierFactory.Make(entry, null);
            }
        });
        h.Frames(2);
        var all = SceneObject.FindAll<TerroristAI>();
        foreach (var s in all) s.setAlert();
        h.Frames(warmup);

        var costs = new double[measured];
        var probe = Probes.Of(rt);
        probe.Reset();
        var sw = new Stopwatch();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            probe.FrameStart = Stopwatch.GetTimestamp();
            sw.Restart();
            h.Frame();
            sw.Stop();
            probe.FrameEnd(Stopwatch.GetTimestamp());
            costs[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        int alive = SceneObject.FindAll<TerroristAI>().Count(s => !s.isDead);
        var sorted = (double[])costs.Clone();
        Array.Sort(sorted);
        var f = new Figures(alive, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)],
            sorted[^1], (double)alloc / measured, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
            probe.Describe(measured));
        Prefs.Close();
        return f;
    }

    static SoldierEntry CopyOf(SoldierEntry s)
    {
        var e = new SoldierEntry();
        foreach (var p in typeof(SoldierEntry).GetProperties())
            if (p.CanWrite) p.SetValue(e, p.GetValue(s));
        return e;
    }

    static Vector3 PointAround(NavMesh mesh, Random rnd, Vector3 centre, float near, float far)
    {
        for (int tries = 0; tries < 200; tries++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau;
            float r = near + (float)rnd.NextDouble() * (far - near);
            var p = centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            if (mesh != null && mesh.Sample(p + Vector3.UnitY, out var hit, 3f) && mesh.Reachable(centre, hit.Position)) return hit.Position;
        }
        return centre + new Vector3(near, 0f, 0f);
    }

    // ---- probes: systems that only stamp the clock, placed between the systems they measure ----

    sealed class P0 { }
    sealed class P1 { }
    sealed class P2 { }
    sealed class P3 { }

    sealed class Probes
    {
        public long FrameStart;
        // Stamps of this frame, in order of the hooks reached.
        public long Fixed0, FixedSum, PhysicsSum, UpdatesSum, NavSum, AnimSum, FrameSum, Before0, Nav0, Late0;
        long _stepStart;
        int _steps;

        static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, Probes> All = new();
        public static Probes Of(Runtime rt) => All.GetOrCreateValue(rt);

        public void Reset() { FixedSum = PhysicsSum = UpdatesSum = NavSum = AnimSum = FrameSum = 0; _steps = 0; }

        // The frame's hooks: P0.Begin → (fixed updates → P0.Fixed → physics → P1.Fixed)* → P0.Before → P1.Before
        // → navigation → P2.Before → updates, late updates → P0.After → P1.After, P2.After → animation → P3.After.
        public void Hook(int probe, int hook)
        {
            long now = Stopwatch.GetTimestamp();
            switch (hook)
            {
                case 0: if (probe == 0) _stepStart = now; break;
                case 1:
                    if (probe == 0) { FixedSum += now - _stepStart; Fixed0 = now; }
                    else if (probe == 1) { PhysicsSum += now - Fixed0; _stepStart = now; _steps++; }
                    break;
                case 2:
                    if (probe == 1) Nav0 = now;
                    else if (probe == 2) { NavSum += now - Nav0; Before0 = now; }
                    break;
                case 3:
                    if (probe == 0) UpdatesSum += now - Before0;
                    else if (probe == 2) Late0 = now;
                    else if (probe == 3) AnimSum += now - Late0;
                    break;
            }
        }

        public void FrameEnd(long now) => FrameSum += now - FrameStart;

        public string Describe(int frames)
        {
            double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
            double total = Ms(FrameSum);
            double other = total - Ms(FixedSum) - Ms(PhysicsSum) - Ms(NavSum) - Ms(UpdatesSum) - Ms(AnimSum);
            string Part(string what, double ms) => $"{what} {ms:F2} ({100 * ms / Math.Max(1e-9, total):F0}%)";
            return string.Join(", ", Part("fixed updates+rays", Ms(FixedSum)), Part("physics step", Ms(PhysicsSum)), Part("navigation", Ms(NavSum)),
                Part("updates", Ms(UpdatesSum)), Part("animation", Ms(AnimSum)), Part("other", other));
        }
    }

    sealed class Probe<T> : EngineSystem where T : class
    {
        static readonly int Index = typeof(T) == typeof(P0) ? 0 : typeof(T) == typeof(P1) ? 1 : typeof(T) == typeof(P2) ? 2 : 3;
        Probes _p;
        Probes P => _p ??= Probes.Of(Runtime);
        public override void BeginFrame() => P.Hook(Index, 0);
        public override void FixedStep(float dt) => P.Hook(Index, 1);
        public override void BeforeUpdate() => P.Hook(Index, 2);
        public override void AfterLateUpdate() => P.Hook(Index, 3);
    }

    /// <summary>Takes every sound and plays none: the figures are the game's, not the output's.</summary>
    sealed class SilentAudio : IAudioBackend
    {
        int _next;
        public int Play(AudioClip clip, bool loop, float gain, float pan, float pitch) => ++_next;
        public void Update(int voice, float gain, float pan, float pitch) { }
        public void SetPaused(int voice, bool paused) { }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetMasterMute(bool mute) { }
        public void Advance(float realSeconds) { }
    }
}
