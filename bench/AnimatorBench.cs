/*
 * Run builds 500 objects that share one controller from Soldier, each with a Driver feeding its
 * Animator, and 200 panels that share one ping-pong clip. After a warm-up it times 3000 frames and
 * reads the thread's allocation counter around them, so the drivers' own work is in both figures.
 * The parameter names Driver writes must match those Soldier declares.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Bench;

/// <summary>Cost per frame of 500 soldiers' animators and 200 named animations, and bytes allocated per steady frame.</summary>
public sealed class AnimatorBench : IBench
{
    public string Name => "animation";

    sealed class Driver : Component
    {
        public Animator Animator;
        public int Seed;
        int _frame;
        /// <summary>
        /// Ready-made names, so firing a trigger builds no string that would show up in the
        /// allocation figure.
        /// </summary>
        static readonly string[] Hits = { "Hitted_1", "Hitted_2", "Hitted_3" };

        public override void Update()
        {
            _frame++;
            // Integer division steps the value every 90 frames through 0, 1, 2 and 3. With Seed 0
            // it is 3 in frames 270 to 359, the one value above the 2.5 threshold that leads to
            // Shoot.
            Animator.SetFloat("State_ID", (_frame / 90 + Seed) % 4);
            // Seed spreads the hits out: seed 7 fires Hitted_2 at frames 233, 473 and so on, and
            // 500 soldiers give two or three triggers a frame.
            if ((_frame + Seed) % 240 == 0) Animator.SetTrigger(Hits[Seed % 3]);
        }
    }

    static AnimatorController Soldier()
    {
        var c = new AnimatorController("soldier");
        c.AddParameter("State_ID", AnimatorParameterType.Float);
        for (int i = 1; i <= 3; i++) c.AddParameter("Hitted_" + i, AnimatorParameterType.Trigger);
        c.AddState("Locomotion", 1f);
        c.AddState("Shoot", 0.3f);
        for (int i = 1; i <= 3; i++)
        {
            c.AddState("Hitted_" + i, 0.6f, loop: false);
            c.AddTransition(null, "Hitted_" + i, 0.05f).When("Hitted_" + i, AnimatorConditionMode.If);
            c.AddTransition("Hitted_" + i, "Locomotion", 0.15f, hasExitTime: true, exitTime: 0.95f);
        }
        // Both directions share the 2.5 threshold, which Driver's whole numbers never equal, so
        // each value falls clearly on one side.
        c.AddTransition("Locomotion", "Shoot", 0.1f).When("State_ID", AnimatorConditionMode.Greater, 2.5f);
        c.AddTransition("Shoot", "Locomotion", 0.1f).When("State_ID", AnimatorConditionMode.Less, 2.5f);
        return c;
    }

    public void Run()
    {
        using var h = new HeadlessRunner(1f / 60f);
        var c = Soldier();
        var bob = new AnimationClipData("bob", 1.2f, AnimationWrap.PingPong)
            .Position("Icon", (0f, Vector3.Zero), (1.2f, new Vector3(0, 5, 0)))
            .Float("alpha", _ => { }, (0f, 0f), (1.2f, 1f));
        h.Runtime.Build(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                var o = new SceneObject("soldier" + i);
                var a = o.AddComponent<Animator>();
                a.Controller = c;
                var d = o.AddComponent<Driver>();
                d.Animator = a;
                d.Seed = i;
            }
            for (int i = 0; i < 200; i++)
            {
                var o = new SceneObject("panel" + i);
                // The clip addresses its moving part by the name Icon, so the child must carry
                // exactly that name.
                new SceneObject("Icon", o.Transform);
                var n = o.AddComponent<NamedAnimation>();
                n.AddClip(bob);
            }
        });
        // Warm up past every first-time lookup (hit trigger names, bindings).
        h.Frames(600);
        const int frames = 3000;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        h.Frames(frames);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"  frame cost, 500 animators + 200 named animations (with their drivers): {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame");
        Console.WriteLine($"  bytes allocated per steady frame: {(double)alloc / frames:F1}");
    }
}
