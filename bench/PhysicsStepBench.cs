/*
 * Fills a runtime with static boxes, moving soldiers, loose crates and a walking player, then
 * measures the average time and allocation of whole frames, physics included. Patrol and Walker
 * give the scene its movement, one by writing the transform and the other through a
 * CharacterMover, while Counter receives trigger and collision callbacks. Run creates the scene
 * inside Runtime.Build, lets it run until it has settled, and measures after that.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Bench;

/// <summary>
/// Cost and allocation of the physics step in a level-like scene: 3,000 static boxes, 20 soldiers moved by
/// their transforms (body-part colliders and a detection trigger each), 30 dynamic crates and a walking player.
/// </summary>
public sealed class PhysicsStepBench : IBench
{
    public string Name => "physics step";

    /// <summary>
    /// Circles Home at a radius of 20 m. Phase grows by 0.5 rad per second, so a round takes about
    /// 12.6 s, or 754 frames at 60 fps. The position is written directly, so the child colliders
    /// are carried along without a mover or a rigidbody.
    /// </summary>
    sealed class Patrol : Component
    {
        public float Phase;
        public override void Update()
        {
            Phase += Time.DeltaTime * 0.5f;
            Transform.Position = Home + new Vector3(MathF.Cos(Phase) * 20f, 0, MathF.Sin(Phase) * 20f);
        }
        public Vector3 Home;
    }

    sealed class Walker : Component
    {
        CharacterMover _mover;
        float _vy, _t;
        public override void Start() => _mover = GetComponent<CharacterMover>();
        public override void Update()
        {
            _t += Time.DeltaTime;
            // On the ground a constant 1 m/s downward keeps the mover in contact; in the air
            // gravity adds up from frame to frame.
            _vy = _mover.IsGrounded ? -1f : _vy - 9.81f * Time.DeltaTime;
            // 4 m/s with the heading turning at 0.3 rad/s makes a circle of about 13 m radius
            // where nothing is in the way.
            var dir = new Vector3(MathF.Cos(_t * 0.3f), 0, MathF.Sin(_t * 0.3f)) * 4f;
            _mover.Move((dir + new Vector3(0, _vy, 0)) * Time.DeltaTime);
        }
    }

    /// <summary>
    /// Gives the callbacks a receiver that does next to no work, so its own cost hardly shows in
    /// the figures.
    /// </summary>
    sealed class Counter : Component
    {
        public int Events;
        public override void OnTriggerEnter(Collider other) => Events++;
        public override void OnTriggerExit(Collider other) => Events++;
        public override void OnCollisionStay(Collision collision) => Events++;
    }

    public void Run()
    {
        using var h = new HeadlessRunner(1f / 60f);
        var rng = new Random(11);
        // Draws from the one seeded generator, so the order of the calls below decides the layout;
        // inserting one changes what comes after it.
        float R(float min, float max) => min + (float)rng.NextDouble() * (max - min);
        h.Runtime.Build(() =>
        {
            var ground = new SceneObject("ground");
            // The box is 1 m thick, so its top lies at y = 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(300, 1, 300);
            for (int i = 0; i < 3000; i++)
            {
                var o = new SceneObject("box");
                o.Transform.Position = new Vector3(R(-150, 150), R(0, 4), R(-150, 150));
                o.AddComponent<BoxCollider>().Size = new Vector3(R(0.5f, 6), R(0.5f, 4), R(0.5f, 6));
            }
            for (int i = 0; i < 20; i++)
            {
                var s = new SceneObject("soldier") { Layer = GameLayers.NPCs };
                s.AddComponent<Patrol>().Home = new Vector3(R(-100, 100), 0, R(-100, 100));
                // Part name, height of the centre and edge of the cube. The parts are children of
                // the soldier, so they follow the transform that Patrol writes.
                foreach (var (name, y, size) in new[] { ("Head", 1.7f, 0.3f), ("Body", 1.2f, 0.6f), ("Legs", 0.5f, 0.9f) })
                {
                    var part = new SceneObject(name, s.Transform) { Layer = GameLayers.NPCs, Tag = name == "Head" ? "Head" : "Body" };
                    part.Transform.LocalPosition = new Vector3(0, y, 0);
                    part.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
                }
                var zone = new SceneObject("zone", s.Transform);
                var sphere = zone.AddComponent<SphereCollider>();
                sphere.Radius = 8f;
                sphere.IsTrigger = true;
                zone.AddComponent<Counter>();
            }
            for (int i = 0; i < 30; i++)
            {
                var c = new SceneObject("crate");
                c.Transform.Position = new Vector3(R(-20, 20), R(1, 5), R(-20, 20));
                c.AddComponent<BoxCollider>();
                c.AddComponent<Rigidbody>();
                c.AddComponent<Counter>();
            }
            var player = new SceneObject("player") { Tag = "Player" };
            player.Transform.Position = new Vector3(0, 2, 0);
            var m = player.AddComponent<CharacterMover>();
            m.Height = 1.8f;
            m.Radius = 0.4f;
            // Half of Height, which puts the object's origin at the feet.
            m.Center = new Vector3(0, 0.9f, 0);
            player.AddComponent<Walker>();
        });
        h.Frames(1200); // a full patrol round, so pools and tables have reached their size
        const int frames = 3000;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // 50 simulated seconds at 1/60 s a frame; both figures are divided by frames, not by
        // physics steps.
        h.Frames(frames);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"  frame cost with physics (60 fps, 50 steps/s): {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame");
        Console.WriteLine($"  bytes allocated per steady frame: {(double)alloc / frames:F1}");
    }
}
