/*
 * Builds a seeded random level of boxes in a headless runtime, then times five kinds of physics
 * query against it. Run draws all origins and directions beforehand, so the loops in Measure do
 * little besides the query itself. The queries read the same arrays from index 0, which keeps
 * their rates comparable.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Bench;

/// <summary>Ray casts per second against a level-sized world of static boxes, and bytes allocated per ray.</summary>
public sealed class RaycastBench : IBench
{
    public string Name => "raycast";

    const int Boxes = 3000;
    const float WorldSize = 300f;
    const float RayLength = 200f;

    public void Run()
    {
        using var h = new HeadlessRunner();
        // The fixed seed repeats the same world and rays on each run. One generator feeds both, so
        // an added or reordered draw changes everything drawn after it.
        var rng = new Random(7);
        float R(float min, float max) => min + (float)rng.NextDouble() * (max - min);
        h.Runtime.Build(() =>
        {
            var ground = new SceneObject("ground");
            // The ground is 1 thick and centred at -0.5, so its top lies at y = 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(WorldSize, 1, WorldSize);
            for (int i = 0; i < Boxes; i++)
            {
                var o = new SceneObject("box");
                o.Transform.Position = new Vector3(R(-150, 150), R(0, 6), R(-150, 150));
                o.Transform.Rotation = MathX.Euler(0, R(0, 360), 0);
                o.AddComponent<BoxCollider>().Size = new Vector3(R(0.5f, 8), R(0.5f, 6), R(0.5f, 8));
                // Every tenth box, 300 of 3000, goes on the NPC layer for the masked query to
                // find.
                if (i % 10 == 0) o.Layer = GameLayers.NPCs;
            }
        });
        h.Frames(3);

        const int rays = 200_000;
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (int i = 0; i < rays; i++)
        {
            origins[i] = new Vector3(R(-150, 150), R(0.5f, 10), R(-150, 150));
            var d = new Vector3(R(-1, 1), R(-0.3f, 0.1f), R(-1, 1));
            // A near-zero vector has no usable direction to normalise, so it becomes the X axis.
            dirs[i] = d.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(d);
        }

        Measure("Raycast (nearest hit)", rays, i => Physics.Raycast(origins[i], dirs[i], out _, RayLength) ? 1 : 0, out _);
        var hits = new RaycastHit[16];
        Measure("RaycastAll (16 slots)", rays / 4, i => Physics.RaycastAll(origins[i], dirs[i], hits, RayLength), out _);
        Measure("Raycast, NPC layer only", rays, i => Physics.Raycast(origins[i], dirs[i], out _, RayLength, 1 << GameLayers.NPCs) ? 1 : 0, out _);
        Measure("SphereCast r=0.3", rays / 4, i => Physics.SphereCast(origins[i], 0.3f, dirs[i], out _, RayLength) ? 1 : 0, out _);
        var found = new Collider[32];
        Measure("OverlapSphereNonAlloc r=10", rays / 4, i => Physics.OverlapSphereNonAlloc(origins[i], 10f, found), out _);
    }

    /// <summary>
    /// The warm-up passes indices 0 to 1999 to the query, so its arrays need at least 2000 entries
    /// even for a smaller count. Results are summed: 150,000 hits over 50,000 queries print as 300
    /// per 100.
    /// </summary>
    static void Measure(string label, int count, Func<int, int> query, out double perSecond)
    {
        for (int i = 0; i < 2000; i++) query(i); // warm up
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        long sum = 0;
        for (int i = 0; i < count; i++) sum += query(i);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        perSecond = count / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"  {label}: {perSecond:N0} per second ({sw.Elapsed.TotalMilliseconds * 1000.0 / count:F2} µs each, {100.0 * sum / count:F0} hits per 100), {(double)alloc / count:F2} bytes allocated each");
    }
}
