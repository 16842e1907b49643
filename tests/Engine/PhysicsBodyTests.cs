/*
 * Checks rigid bodies by running small scenes without a window and reading transforms, velocities
 * and ray hits afterwards. A test creates a runner, builds its objects inside the runtime's Build
 * callback, advances game time by frames or seconds, and then asserts. The callback assigns the
 * locals declared before it, so they are usable only once Build has run. Expected values come from
 * simple mechanics, with ranges wide enough for motion computed in steps. Bodies and queries work
 * on the runner's world, so the runner has to exist first and is disposed at the end of the test.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.PhysicsFixture;

namespace Zolta.Tests.Engine;

public class PhysicsBodyTests
{
    [Fact]
    public void A_free_body_falls_about_half_g_t_squared_and_its_pose_is_written_back_to_the_transform()
    {
        using var h = new HeadlessRunner();
        Rigidbody ball = null, floating = null;
        h.Runtime.Build(() =>
        {
            ball = Ball("ball", new Vector3(0, 100, 0));
            floating = Ball("balloon", new Vector3(5, 100, 0));
            floating.UseGravity = false;
        });
        h.RunGameSeconds(2f);
        float fallen = 100f - ball.Transform.Position.Y;
        // Half of 9.81 x 2 x 2 is 19.62 m, and the speed after 2 s is 19.62 m/s. Stepwise
        // integration lands slightly beside the exact distance, hence the range.
        Assert.InRange(fallen, 18.5f, 20.1f);
        Assert.InRange(ball.Velocity.Y, -20f, -19f);
        Assert.Equal(100f, floating.Transform.Position.Y, 3);
    }

    [Fact]
    public void Linear_drag_slows_a_falling_body_to_a_parachute_speed()
    {
        using var h = new HeadlessRunner();
        Rigidbody free = null, chute = null;
        h.Runtime.Build(() =>
        {
            free = Ball("free", new Vector3(0, 500, 0));
            chute = Ball("chute", new Vector3(10, 500, 0));
        });
        h.RunGameSeconds(1f);
        // Set in mid-fall, when both bodies have reached about 9.8 m/s, to show that drag acts on
        // a body already being simulated.
        chute.Drag = 1f;
        h.RunGameSeconds(5f);
        // v ← v/(1 + drag·dt) each step settles where the pull of gravity equals the drag: about 9.8 m/s.
        Assert.InRange(-chute.Velocity.Y, 9.5f, 10.5f);
        // Six seconds of free fall give about 58.9 m/s and 177 m, while the braked body drops only
        // about 54 m, so the gap of roughly 120 m clears the limit easily.
        Assert.True(-free.Velocity.Y > 55f);
        Assert.True(chute.Transform.Position.Y - free.Transform.Position.Y > 80f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_falls_once_switched_to_dynamic_and_stops_again_when_switched_back()
    {
        using var h = new HeadlessRunner();
        Rigidbody body = null;
        h.Runtime.Build(() =>
        {
            Ground();
            body = Ball("arrow", new Vector3(0, 10, 0));
            body.IsKinematic = true;
        });
        h.RunGameSeconds(1f);
        Assert.Equal(10f, body.Transform.Position.Y, 3);
        // A kinematic body is moved through its transform. The ray below then has to find the
        // collider at the new place, which shows that the physics side followed.
        body.Transform.Position = new Vector3(2, 8, 0);
        h.RunGameSeconds(0.5f);
        Assert.Equal(new Vector3(2, 8, 0), body.Transform.Position);
        Assert.True(Physics.Raycast(new Vector3(2, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("arrow", hit.Collider.Name);

        body.IsKinematic = false;
        h.RunGameSeconds(0.5f);
        // Half a second of fall from 8 m is about 1.2 m, so the body should be near 6.8.
        Assert.True(body.Transform.Position.Y < 7.2f);
        // The body is moving at nearly 5 m/s here. Becoming kinematic must stop it at once, and
        // the height is read right after the switch as the reference.
        body.IsKinematic = true;
        float y = body.Transform.Position.Y;
        h.RunGameSeconds(0.5f);
        Assert.Equal(y, body.Transform.Position.Y, 4);
        // From about 6.8 m the ground is reached in little more than a second, so 3 s leave time
        // to settle with the centre 0.5 m up.
        body.IsKinematic = false;
        h.RunGameSeconds(3f);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Force gives 3 x 0.02 / 2 = 0.03, Acceleration leaves out the mass and gives 3 x 0.02 = 0.06,
    /// Impulse leaves out the time and gives 3 / 2 = 1.5, and VelocityChange leaves out both.
    /// </summary>
    public static TheoryData<ForceMode, Vector3> ForceModeCases => new()
    {
        // push (3, 0, 0) on a 2 kg body for one step of 0.02 s; velocity afterwards
        { ForceMode.Force, new Vector3(0.03f, 0, 0) },
        { ForceMode.Acceleration, new Vector3(0.06f, 0, 0) },
        { ForceMode.Impulse, new Vector3(1.5f, 0, 0) },
        { ForceMode.VelocityChange, new Vector3(3f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ForceModeCases))]
    public void AddForce_reads_its_vector_by_mode_and_mass(ForceMode mode, Vector3 expected)
    {
        // The frame time is fixed at 0.02 s because two of the expected values contain it. The
        // push is made between two frames, since a force or an acceleration only shows in the
        // velocity after a step.
        using var h = new HeadlessRunner(0.02f);
        Rigidbody body = null;
        h.Runtime.Build(() =>
        {
            body = Ball("body", Vector3.Zero);
            body.UseGravity = false;
            body.Mass = 2f;
        });
        h.Frame();
        body.AddForce(new Vector3(3, 0, 0), mode);
        h.Frame();
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"{body.Velocity}");
    }

    [Fact]
    public void A_constant_force_against_gravity_holds_a_body_still_and_a_relative_force_pushes_along_its_own_axes()
    {
        using var h = new HeadlessRunner();
        Rigidbody hover = null, rocket = null;
        h.Runtime.Build(() =>
        {
            hover = Ball("hover", new Vector3(0, 10, 0));
            hover.Mass = 3f;
            // Gravity pulls 3 kg with 9.81 x 3, so the same force upward cancels it. Any error in
            // how mass enters would make the body drift from 10 m within the 2 s.
            hover.SceneObject.AddComponent<ConstantForce>().Force = new Vector3(0, 9.81f * 3f, 0);

            rocket = Ball("rocket", new Vector3(10, 10, 0));
            rocket.UseGravity = false;
            // Without turning, the body's own -Z keeps pointing along world -X, so the result can
            // be read from a single axis.
            rocket.FreezeRotation = true;
            rocket.Transform.Rotation = MathX.Euler(0, 90, 0); // its forward (-Z) now points along -X
            rocket.SceneObject.AddComponent<ConstantForce>().RelativeForce = new Vector3(0, 0, -1f);
        });
        h.RunGameSeconds(2f);
        Assert.Equal(10f, hover.Transform.Position.Y, 2);
        // A push of 1 for 2 s gives a body of unit mass 2 m/s; the limit of 1.9 leaves room for a
        // step or so.
        Assert.True(rocket.Velocity.X < -1.9f && MathF.Abs(rocket.Velocity.Z) < 0.01f, $"{rocket.Velocity}");
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_within_its_radius_more_strongly_nearer_the_centre()
    {
        using var h = new HeadlessRunner();
        Rigidbody near = null, far = null, outside = null;
        h.Runtime.Build(() =>
        {
            near = Ball("near", new Vector3(2, 0, 0));
            far = Ball("far", new Vector3(0, 0, 6));
            outside = Ball("outside", new Vector3(-12, 0, 0));
            foreach (var b in new[] { near, far, outside }) b.UseGravity = false;
        });
        // No frame runs between the push and the checks: an impulse changes the velocity at once.
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        // A push that fades linearly to zero at the radius gives 10 x (1 - 2/10) = 8 at 2 m and 10
        // x (1 - 6/10) = 4 at 6 m, and the limits sit just below. The third body, 12 m away, gets
        // nothing.
        Assert.True(near.Velocity.X > 7.9f && MathF.Abs(near.Velocity.Y) < 1e-4f);
        Assert.True(far.Velocity.Z > 3.9f && far.Velocity.Z < near.Velocity.X);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        // The blast is level with the body and 0.5 m to its side, so by itself it pushes only
        // sideways. Upward speed can come only from the modifier of 2.
        outside.AddExplosionForce(10f, new Vector3(-12, 0, 0.5f), 10f, 2f, ForceMode.Impulse);
        Assert.True(outside.Velocity.Y > 0f, "the upward modifier lifts");
    }

    [Fact]
    public void Colliders_on_children_move_with_the_rigid_body_and_colliders_added_before_it_join_it()
    {
        using var h = new HeadlessRunner();
        Rigidbody crate = null;
        h.Runtime.Build(() =>
        {
            Ground();
            var o = new SceneObject("crate");
            o.Transform.Position = new Vector3(0, 5, 0);
            var leg = new SceneObject("leg", o.Transform);
            leg.Transform.LocalPosition = new Vector3(1, -1, 0);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2, 0.5f);
            // The body has to adopt colliders that exist already, both on its own object and on
            // the child, not only those added later.
            o.AddComponent<BoxCollider>(); // before the rigid body on purpose
            crate = o.AddComponent<Rigidbody>();
        });
        Assert.Same(crate, crate.GetComponentInChildren<BoxCollider>().AttachedRigidbody);
        Assert.All(crate.GetComponentsInChildren<BoxCollider>(), c => Assert.Same(crate, c.AttachedRigidbody));
        h.RunGameSeconds(3f);
        // It came to rest on the ground and its child's collider came along.
        Assert.True(crate.Transform.Position.Y < 3f);
        // A hit reports the collider's own object and not the body it belongs to, so the ray from
        // above finds "crate" and the one below finds "leg", although both share one body.
        Assert.True(Physics.Raycast(crate.Transform.Position + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.Collider.Name);
        // Looking at the leg from outside, along the line from the body through it.
        var legCenter = crate.Transform.Find("leg").SceneObject.GetComponent<BoxCollider>().Bounds.Center;
        // The ray starts 5 m beyond the leg and looks back toward the body. The direction is taken
        // from the current positions because the crate may have tipped over while landing.
        var outward = Vector3.Normalize(legCenter - crate.Transform.Position);
        Assert.True(Physics.Raycast(legCenter + outward * 5f, -outward, out hit));
        Assert.Equal("leg", hit.Collider.Name);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_colliders_static_where_they_are()
    {
        using var h = new HeadlessRunner();
        Rigidbody rb = null;
        h.Runtime.Build(() => rb = Ball("ball", new Vector3(0, 10, 0)));
        h.RunGameSeconds(0.5f);
        // Only the component is destroyed; its object and collider stay. The frame that follows
        // lets the removal take effect before the reference height is read, and the reference in
        // rb still serves to reach the object.
        SceneObject.Destroy(rb);
        h.Frame();
        float y = rb.Transform.Position.Y;
        h.RunGameSeconds(1f);
        Assert.Equal(y, rb.Transform.Position.Y, 4);
        Assert.Null(rb.SceneObject.GetComponent<SphereCollider>().AttachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("ball", hit.Collider.Name);
    }

    [Fact]
    public void A_spawned_copy_of_a_body_template_is_simulated_on_its_own()
    {
        using var h = new HeadlessRunner();
        Rigidbody template = null;
        h.Runtime.Build(() =>
        {
            template = Ball("grenade", new Vector3(0, 50, 0));
            template.IsKinematic = true;
        });
        h.Frame();
        var copy = SceneObject.Spawn(template.SceneObject, new Vector3(10, 50, 0), Quaternion.Identity).GetComponent<Rigidbody>();
        // The copy starts with the template's settings and is then released alone. The template
        // has to stay kinematic at 50 m while the copy falls about 4.9 m.
        copy.IsKinematic = false;
        h.RunGameSeconds(1f);
        Assert.Equal(50f, template.Transform.Position.Y, 3);
        Assert.True(copy.Transform.Position.Y < 46f);
        Assert.NotSame(template.GetComponent<Collider>(), copy.GetComponent<Collider>().AttachedRigidbody?.GetComponent<Collider>());
        // Exactly two: the template kept its collider and the copy registered one of its own. Both
        // are within 6 m of the sphere's centre.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(5, 48, 0), 20f).Length);
    }

    [Fact]
    public void A_frozen_body_does_not_turn_when_it_lands_on_a_corner()
    {
        using var h = new HeadlessRunner();
        Rigidbody free = null, frozen = null;
        h.Runtime.Build(() =>
        {
            Ground();
            foreach (var x in new[] { 0f, 5f })
            {
                var o = new SceneObject(x == 0 ? "free" : "frozen");
                o.Transform.Position = new Vector3(x, 3, 0);
                // The tilt makes the box touch down on a corner, which turns a free body. Both
                // boxes start with the same rotation, so one start value serves for both checks.
                o.Transform.Rotation = MathX.Euler(30, 0, 20);
                o.AddComponent<BoxCollider>();
                var rb = o.AddComponent<Rigidbody>();
                if (x == 0) free = rb; else { frozen = rb; rb.FreezeRotation = true; }
            }
        });
        var start = frozen.Transform.Rotation;
        h.RunGameSeconds(3f);
        // The dot product of two unit rotations is the cosine of half the angle between them, and
        // its sign carries no meaning, hence the absolute value. Above 0.9999 means less than
        // about 1.6 degrees of turn, and below 0.999 more than about 5.
        Assert.True(MathF.Abs(Quaternion.Dot(start, frozen.Transform.Rotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(start, free.Transform.Rotation)) < 0.999f);
    }
}
