/*
 * Run fills a scene with 1,000 Spinners and puts a Ticker on every fourth object, lets 120 frames
 * pass, then times 2000 more and reads the allocation counter around them. Both components change
 * their transform, so the figure covers transform updates as well as callback dispatch.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Bench;

/// <summary>Cost per frame of 1,000 simple components, and bytes allocated per steady frame.</summary>
public sealed class CoreFrameBench : IBench
{
    public string Name => "core frame";

    sealed class Spinner : Component
    {
        public float Speed = 30f;
        /// <summary>
        /// At 1/60 s a frame the angle grows by 30 / 60 = 0.5 each time.
        /// </summary>
        public override void Update() => Transform.Rotate(0, Speed * Time.DeltaTime, 0);
    }

    sealed class Ticker : Component
    {
        public int Count;
        public override void FixedUpdate() => Count++;
        public override void LateUpdate() => Transform.LocalPosition += new Vector3(0, 0, 0.0001f);
    }

    public void Run()
    {
        using var h = new HeadlessRunner(1f / 60f);
        h.Runtime.Build(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject("o" + i);
                o.AddComponent<Spinner>();
                if (i % 4 == 0) o.AddComponent<Ticker>();
            }
        });
        h.Frames(120);
        const int frames = 2000;
        var sw = Stopwatch.StartNew();
        // Counts this thread's allocations only; anything allocated on another thread would not
        // appear in the figure.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(frames);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        sw.Stop();
        Console.WriteLine($"  frame cost, 1,000 components (+250 with physics-step and late callbacks): {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame");
        Console.WriteLine($"  bytes allocated per steady frame: {(double)alloc / frames:F1}");
    }
}
