/*
 * Drops the cutscene's parachuting body into a bare headless world and checks how fast it falls
 * and what its landing sets off. The nested World owns the runner and counts loads of the next
 * scene through the SceneLoaded event. A test places its ground first, then the body, then
 * advances frames and reads the body's state or the load count.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Cutscene;

/// <summary>The parachuting body on its own: its fall under drag, and what it lands on.</summary>
public class ParachuteLandingTests
{
    sealed class World : IDisposable
    {
        public readonly HeadlessRunner Runner = new();
        /// <summary>
        /// Raised by the SceneLoaded handler for the name CutSceneRun.Next alone, so loads of other
        /// scenes leave it unchanged.
        /// </summary>
        public int Loads;

        public World()
        {
            // The registry is static and outlives one World, so the name may already be there from
            // an earlier test; it is registered just once.
            if (!SceneRegistry.Has(CutSceneRun.Next)) SceneRegistry.Register(CutSceneRun.Next, () => new SceneObject("Loading screen stand-in"));
            Runner.Runtime.SceneLoaded += name => { if (name == CutSceneRun.Next) Loads++; };
        }

        /// <summary>The body exactly as the cutscene authors it, freed from its helicopter at a height.</summary>
        public SceneObject Body(Vector3 at, bool withLift = true)
        {
            // Order matters: the body leaves its parent before the helicopter is destroyed, or it
            // would go with it, and it is activated last, once its position and forces are
            // settled.
            var parts = DropHelicopter.Build();
            var body = parts.ParachuteBody;
            body.Transform.SetParent(null, false);
            body.Transform.Position = at;
            if (!withLift) SceneObject.Destroy(body.GetComponent<ConstantForce>());
            SceneObject.Destroy(parts.Helicopter);
            body.SetActive(true);
            return body;
        }

        /// <summary>
        /// The size is the full extent around the centre: a centre at y = -1 with height 2 puts the
        /// top at y = 0, where the body should come to rest.
        /// </summary>
        public static SceneObject Block(Vector3 centre, Vector3 size, string tag)
        {
            var o = new SceneObject("Block") { Tag = tag };
            o.Transform.Position = centre;
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }

        public void Dispose() => Runner.Dispose();
    }

    /// <summary>
    /// At a drag of 1 the speed settles where drag cancels the net acceleration, so without the
    /// lift force that is 9.81 m/s. The gap to it shrinks roughly as e^-t, so twelve seconds' worth
    /// of frames at 60 a second leaves next to nothing of it.
    /// </summary>
    [Theory]
    [InlineData(true, DropHelicopter.DescentSpeed)]
    [InlineData(false, 9.81f)]
    public void Under_a_drag_of_one_the_fall_settles_at_a_steady_speed_and_never_exceeds_it(bool withLift, float steady)
    {
        using var w = new World();
        var body = w.Body(new Vector3(0f, 2000f, 0f), withLift);
        var rb = body.GetComponent<Rigidbody>();
        var upright = body.Transform.Rotation;
        float fastest = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            w.Runner.Frame();
            // Y points up, so a fall has negative velocity. The running maximum catches an
            // overshoot that the reading after the loop would miss.
            fastest = MathF.Max(fastest, -rb.Velocity.Y);
        }
        Assert.Equal(1f, rb.Drag);
        Assert.InRange(-rb.Velocity.Y, steady * 0.97f, steady * 1.03f);
        Assert.True(fastest <= steady * 1.03f, $"fell at {fastest} m/s");
        Assert.InRange(rb.Velocity.X, -0.01f, 0.01f);
        Assert.True(MathX.Angle(upright, body.Transform.Rotation) < 0.5f, "the body hangs upright under the canopy");
    }

    /// <summary>
    /// The lower-case "terrain" row pins the tag comparison as case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Terrain", 1)]
    [InlineData("Untagged", 0)]
    [InlineData("helicop", 0)]
    [InlineData("Player", 0)]
    [InlineData("terrain", 0)]
    public void Only_ground_tagged_Terrain_ends_the_cutscene(string tag, int loads)
    {
        using var w = new World();
        World.Block(new Vector3(0f, -1f, 0f), new Vector3(20f, 2f, 20f), tag);
        var body = w.Body(new Vector3(0f, 4f, 0f));
        w.Runner.RunGameSeconds(4f);
        Assert.Equal(loads, w.Loads);
        // Whatever else it touched, it came to rest on it.
        if (loads == 0) Assert.InRange(body.Transform.Position.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void Landing_across_two_ground_pieces_at_once_asks_for_the_loading_screen_once()
    {
        using var w = new World();
        // The seam runs under the body's middle, so both pieces are touched in the same step.
        World.Block(new Vector3(-5f, -1f, 0f), new Vector3(10f, 2f, 10f), "Terrain");
        World.Block(new Vector3(5f, -1f, 0f), new Vector3(10f, 2f, 10f), "Terrain");
        var body = w.Body(new Vector3(0f, 3f, 0f));
        var landing = body.GetComponent<RemoveableScript>();
        w.Runner.RunGameSeconds(3f);
        Assert.Equal(1, w.Loads);
        // The landing component is gone after the first contact, while the load count stays at
        // one.
        Assert.False(landing.IsAlive());
    }

    /// <summary>
    /// The flyer is never handed to the body, so the landing has to find it in the scene. The
    /// animator sits on its first child, not on the tagged object itself.
    /// </summary>
    [Fact]
    public void A_flyer_still_shown_at_the_landing_gets_idle_and_jump_on_its_first_body()
    {
        using var w = new World();
        World.Block(new Vector3(0f, -1f, 0f), new Vector3(20f, 2f, 20f), "Terrain");
        var flyer = new SceneObject("Flyer") { Tag = CutSceneController.FlyerTag };
        var first = new SceneObject("FreeFall", flyer.Transform);
        var anim = first.AddComponent<Animator>();
        anim.Controller = DropHelicopter.CrewController();
        w.Body(new Vector3(0f, 3f, 0f));
        w.Runner.RunGameSeconds(3f);
        Assert.Equal(1, w.Loads);
        Assert.True(anim.GetBool("idle"));
        Assert.True(anim.GetBool("jump"));
    }
}
