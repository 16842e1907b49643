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
/// and where the frame goes: the five costliest system hooks or component types' callbacks (a soldier's
/// FixedUpdate includes its rays), as shares of the frame, then the rest.
/// Usage: <c>bench -- stress</c> (16, 50, 100, 200) or <c>bench -- stress 100 200</c>.
/// </summary>
public sealed class StressBench : IBench, IBenchWithArgs
{
    public string Name => "stress";

    public const int Level = 19;
    const int Warmup = 240, Measured = 360;
    /// <summary>
    /// Warm-up rounds, each followed by a pause: the runtime compiles hot code again, optimised, in the background
    /// once it has been called often and the process goes quiet for a moment. Without the pauses a short run is
    /// measured partly on the first, quick and slow, compilation (a crowd of 16 read ×4 slower than in long play).
    /// </summary>
    const int WarmRounds = 4, WarmPauseMs = 250;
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
        Console.WriteLine($"  level {Level + 1}, soldiers alerted, the extra ones chasing the standing player; {Measured} frames of 1/60 s after {WarmRounds} × {Warmup}, each round followed by {WarmPauseMs} ms for the JIT");
        Console.WriteLine($"  {"soldiers",8} {"median ms",10} {"p99 ms",8} {"max ms",8} {"µs/soldier",11} {"B/frame",9} {"GC 0/1/2",10}   where the frame goes");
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
        rt.GetSystem<AudioSystem>().Backend = new SilentAudio();
        rt.GetSystem<RenderWorld>();
        rt.GetSystem<EffectsSystem>();

        var start = BenchLevel.WithPlayer(h, Level).PlayerStartPose;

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
        for (int round = 0; round < WarmRounds; round++)
        {
            h.Frames(warmup);
            if (warmup >= Warmup) Thread.Sleep(WarmPauseMs);
        }

        var costs = new double[measured];
        var sw = new Stopwatch();
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measured; i++)
        {
            sw.Restart();
            h.Frame();
            sw.Stop();
            costs[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        // The breakdown from frames of their own: timing every callback costs a little itself.
        var probe = new Costs();
        rt.Probe = probe;
        double probed = 0;
        for (int i = 0; i < measured / 3; i++)
        {
            sw.Restart();
            h.Frame();
            probed += sw.Elapsed.TotalMilliseconds;
        }
        rt.Probe = null;
        int alive = SceneObject.FindAll<TerroristAI>().Count(s => !s.isDead);
        var sorted = (double[])costs.Clone();
        Array.Sort(sorted);
        var f = new Figures(alive, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)],
            sorted[^1], (double)alloc / measured, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
            probe.Describe(probed));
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

    /// <summary>Adds up what each system hook and each component type's callbacks cost over the measured frames.</summary>
    sealed class Costs : IFrameProbe
    {
        readonly Dictionary<(FramePhase, Type), long> _ticks = new();

        public void Spent(FramePhase phase, object who, long ticks)
        {
            var key = (phase, who.GetType());
            _ticks[key] = _ticks.GetValueOrDefault(key) + ticks;
        }

        /// <summary>The biggest parts as "what ms (share)", the rest summed; shares of the measured frame time.</summary>
        public string Describe(double totalMs)
        {
            var parts = _ticks.Select(kv => (what: $"{kv.Key.Item2.Name}.{kv.Key.Item1}", ms: kv.Value * 1000.0 / Stopwatch.Frequency))
                .OrderByDescending(p => p.ms).ToList();
            var top = parts.Take(5).ToList();
            double rest = totalMs - top.Sum(p => p.ms);
            string Part(string what, double ms) => $"{what} {100 * ms / Math.Max(1e-9, totalMs):F0}%";
            return string.Join(", ", top.Select(p => Part(p.what, p.ms)).Append(Part("rest", rest)));
        }
    }
}
