/*
 * Runs small physics scenes without a display and checks which enter and exit callbacks colliders,
 * triggers and bodies receive. Each test builds its scene inside Runtime.Build, advances it by
 * frames or game seconds, then compares the lines a ContactLog has gathered with the expected
 * ones. Most comparisons cover the whole list, so a repeated or missing callback fails as surely
 * as a wrong one. Expected lines carry the names given to the scene objects, so renaming an object
 * means changing the strings too. Positions are picked so that overlaps and resting heights can be
 * worked out from box sizes and radii.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.PhysicsFixture;

namespace Zolta.Tests.Engine;

public class PhysicsContactTests
{
    [Fact]
    public void A_falling_ball_reports_one_collision_enter_on_both_sides_with_the_ground_and_no_exit_while_it_rests()
    {
        using var h = new HeadlessRunner();
        Rigidbody ball = null;
        ContactLog ballLog = null, groundLog = null;
        h.Runtime.Build(() =>
        {
            groundLog = Ground().SceneObject.AddComponent<ContactLog>();
            ball = Ball("ball", new Vector3(0, 3, 0));
            ballLog = ball.SceneObject.AddComponent<ContactLog>();
        });
        // The ball's underside starts 2.5 m above the ground, a fall of about 0.7 s. The remaining
        // second or so is spent at rest, where a repeated enter or a false exit would show up in
        // the lists.
        h.RunGameSeconds(2f);
        Assert.Equal(new[] { "CollisionEnter ground" }, ballLog.Lines);
        Assert.Equal(new[] { "CollisionEnter ball" }, groundLog.Lines);
        var c = ballLog.Collisions[0];
        Assert.Equal("Terrain", c.Collider.Tag);
        // The ground is a bare collider with no Rigidbody, so the ball's collision has no body to
        // name on the other side.
        Assert.Null(c.Rigidbody);
        // As the ball hears it, the normal points up, out of the ground and towards the ball.
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal}");
        Assert.True(Math.Abs(c.Point.Y) < 0.1f, $"point {c.Point}");
        // The ground's top is at 0 and the radius is 0.5, so the centre rests at 0.5, compared to
        // one decimal place.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);

        // Lifted away, the contact ends once on each side.
        ball.Transform.Position = new Vector3(0, 5, 0);
        // Without this the ball could keep whatever speed it had. From rest at 5 m, three frames
        // are far too short to fall back and touch again.
        ball.Velocity = Vector3.Zero;
        h.Frames(3);
        Assert.Equal(1, ballLog.Count("CollisionExit ground"));
        Assert.Equal(1, groundLog.Count("CollisionExit ball"));
    }

    [Fact]
    public void The_first_contact_reports_how_fast_the_bodies_met()
    {
        using var h = new HeadlessRunner();
        var seen = new List<Vector3>();
        h.Runtime.Build(() =>
        {
            Ground();
            var ball = Ball("ball", new Vector3(0, 5.5f, 0));
            ball.SceneObject.AddComponent<CollisionProbe>().Seen = seen;
        });
        // A 5 m fall takes about 1 s, so the landing is well inside this run. A bounce that
        // reported a second enter would break the single-item check below.
        h.RunGameSeconds(1.5f);
        Assert.Single(seen);
        // Dropped from 5 m: about 9.9 m/s; the ground rises toward the ball at that speed.
        Assert.InRange(seen[0].Y, 8.5f, 10.5f);
    }

    /// <summary>
    /// Writes into a list owned by the test, which must assign Seen before the first contact, as
    /// the Build block does; otherwise Add would run on null.
    /// </summary>
    sealed class CollisionProbe : Component
    {
        public List<Vector3> Seen;
        public override void OnCollisionEnter(Collision c) => Seen.Add(c.RelativeVelocity);
    }

    [Fact]
    public void Callbacks_of_a_child_collider_reach_its_own_object_and_the_rigid_body_object_above_it()
    {
        using var h = new HeadlessRunner();
        ContactLog root = null, child = null;
        h.Runtime.Build(() =>
        {
            Ground();
            var o = new SceneObject("crate");
            o.Transform.Position = new Vector3(0, 2, 0);
            // The body sits on the parent while the collider sits on the child, so one contact has
            // two objects to tell. Each log must hold exactly one line.
            o.AddComponent<Rigidbody>();
            root = o.AddComponent<ContactLog>();
            var part = new SceneObject("crate part", o.Transform);
            part.AddComponent<BoxCollider>();
            child = part.AddComponent<ContactLog>();
        });
        h.RunGameSeconds(1.5f);
        Assert.Equal(new[] { "CollisionEnter ground" }, root.Lines);
        Assert.Equal(new[] { "CollisionEnter ground" }, child.Lines);
    }

    [Fact]
    public void IgnoreCollision_lets_a_body_fall_through_that_one_collider_silently()
    {
        using var h = new HeadlessRunner();
        Rigidbody ball = null;
        ContactLog log = null;
        BoxCollider floor = null;
        h.Runtime.Build(() =>
        {
            floor = Box("floor", new Vector3(0, 0, 0), new Vector3(10, 0.5f, 10));
            Box("basement", new Vector3(0, -5, 0), new Vector3(10, 0.5f, 10));
            ball = Ball("ball", new Vector3(0, 2, 0));
            log = ball.SceneObject.AddComponent<ContactLog>();
        });
        // Set after the scene is built but before any frame runs, so no contact with the floor can
        // have begun. The query below passes the pair in the opposite order to show that order
        // doesn't matter.
        Physics.IgnoreCollision(ball.GetComponent<Collider>(), floor);
        Assert.True(Physics.GetIgnoreCollision(floor, ball.GetComponent<Collider>()));
        h.RunGameSeconds(2.5f);
        Assert.Equal(new[] { "CollisionEnter basement" }, log.Lines);
        // The basement's top is at -5 + 0.25 = -4.75. Adding the ball's radius of 0.5 gives a
        // resting centre of -4.25, with 0.1 allowed either way.
        Assert.InRange(ball.Transform.Position.Y, -4.35f, -4.15f);
    }

    [Fact]
    public void Ignoring_a_collision_already_under_way_ends_it_and_the_body_drops()
    {
        using var h = new HeadlessRunner();
        Rigidbody ball = null;
        ContactLog log = null;
        h.Runtime.Build(() =>
        {
            Box("floor", Vector3.Zero, new Vector3(10, 0.5f, 10)).SceneObject.Layer = GameLayers.Terrain;
            ball = Ball("ball", new Vector3(0, 1.5f, 0));
            ball.SceneObject.Layer = GameLayers.Weapon;
            log = ball.SceneObject.AddComponent<ContactLog>();
        });
        h.RunGameSeconds(1.5f);
        // Confirms that the ball is already resting on the floor, at about 0.75, before the layers
        // are told to ignore each other. Without this the later exit would prove nothing.
        Assert.Equal(new[] { "CollisionEnter floor" }, log.Lines);
        Physics.IgnoreLayerCollision(GameLayers.Weapon, GameLayers.Terrain);
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.Terrain, GameLayers.Weapon));
        h.RunGameSeconds(1f);
        // The exit comes from the ignore rule, since nothing moved the ball away from the floor.
        // The height check below then shows that the floor no longer holds it up.
        Assert.Equal(new[] { "CollisionEnter floor", "CollisionExit floor" }, log.Lines);
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    /// <summary>
    /// Ways a visitor can cross the zone. MovedStatic and Kinematic both have their transform
    /// written by the test and differ in whether a Rigidbody is present; Character goes through
    /// Move, and Dynamic is carried by its own velocity.
    /// </summary>
    public enum Mover { MovedStatic, Kinematic, Character, Dynamic }

    [Theory]
    [InlineData(Mover.MovedStatic)]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.Character)]
    [InlineData(Mover.Dynamic)]
    public void A_static_trigger_hears_anything_that_moves_through_it_enter_once_and_leave_once(Mover kind)
    {
        using var h = new HeadlessRunner();
        ContactLog zone = null, visitorLog = null;
        SceneObject visitor = null;
        h.Runtime.Build(() =>
        {
            // Spans x from -1 to 1 and y from 0 to 2. The visitor starts at x = -6 and height 1,
            // clear of it but in line with it.
            var z = Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            z.IsTrigger = true;
            zone = z.SceneObject.AddComponent<ContactLog>();
            visitor = new SceneObject("visitor") { Tag = "Player" };
            visitor.Transform.Position = new Vector3(-6, 1, 0);
            switch (kind)
            {
                case Mover.Character:
                    visitor.AddComponent<CharacterMover>().Height = 1.5f;
                    break;
                case Mover.Dynamic:
                    visitor.AddComponent<SphereCollider>().Radius = 0.3f;
                    var rb = visitor.AddComponent<Rigidbody>();
                    // With gravity on, the visitor would drop below the zone during the approach,
                    // as this scene has no ground.
                    rb.UseGravity = false;
                    rb.Velocity = new Vector3(6, 0, 0);
                    break;
                default:
                    visitor.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
                    if (kind == Mover.Kinematic) visitor.AddComponent<Rigidbody>().IsKinematic = true;
                    break;
            }
            visitorLog = visitor.AddComponent<ContactLog>();
        });
        h.Frames(2);
        // At 0.1 per frame, the 12 m from -6 to 6 take about 120 frames. The cap ends the loop
        // even if a visitor gets stuck, leaving the assertions to report it.
        for (int i = 0; i < 120 && visitor.Transform.Position.X < 6f; i++)
        {
            if (kind == Mover.Character) visitor.GetComponent<CharacterMover>().Move(new Vector3(0.1f, 0, 0));
            else if (kind != Mover.Dynamic) visitor.Transform.Position += new Vector3(0.1f, 0, 0);
            h.Frame();
        }
        h.Frames(5);
        Assert.Equal(new[] { "TriggerEnter visitor", "TriggerExit visitor" }, zone.Lines);
        Assert.Equal(new[] { "TriggerEnter zone", "TriggerExit zone" }, visitorLog.Lines);
    }

    [Fact]
    public void A_trigger_on_a_moved_object_hears_the_static_wall_it_is_carried_into()
    {
        using var h = new HeadlessRunner();
        ContactLog log = null;
        SceneObject carrier = null;
        h.Runtime.Build(() =>
        {
            Box("wall", new Vector3(5, 0, 0), new Vector3(0.2f, 3, 3));
            carrier = new SceneObject("soldier");
            // The trigger hangs on a child, and the test moves the parent. The detector's own
            // local position stays unchanged, so the move has to be noticed through the hierarchy.
            var detector = new SceneObject("detection zone", carrier.Transform);
            var s = detector.AddComponent<SphereCollider>();
            s.Radius = 1f;
            s.IsTrigger = true;
            log = detector.AddComponent<ContactLog>();
        });
        h.Frames(2);
        Assert.Empty(log.Lines);
        // The sphere now reaches from 3.5 to 5.5 and so covers the wall at 4.9 to 5.1. At the
        // origin it reached no further than 1.
        carrier.Transform.Position = new Vector3(4.5f, 0, 0);
        h.Frames(3);
        Assert.Equal(new[] { "TriggerEnter wall" }, log.Lines);
    }

    [Theory]
    [InlineData(Layers.Default, true)]
    [InlineData(GameLayers.NPCs, false)]
    public void A_trigger_reports_only_colliders_on_the_layers_it_meets(int visitorLayer, bool heard)
    {
        using var h = new HeadlessRunner();
        ContactLog zone = null, visitor = null;
        h.Runtime.Build(() =>
        {
            var z = Box("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
            z.IsTrigger = true;
            // Sets every layer bit except the one for NPCs, so a visitor on that layer is filtered
            // out while one on Default is heard.
            z.TriggerLayers = ~(1 << GameLayers.NPCs);
            zone = z.SceneObject.AddComponent<ContactLog>();
            visitor = Box("visitor", new Vector3(10, 0, 0), Vector3.One, visitorLayer).SceneObject.AddComponent<ContactLog>();
        });
        h.Frames(2);
        // Moves the visitor's box along with its log, from 10 into the zone, which spans -2 to 2
        // on each axis.
        visitor.Transform.Position = new Vector3(0.5f, 0, 0);
        h.Frames(2);
        visitor.Transform.Position = new Vector3(10, 0, 0);
        h.Frames(2);
        var expected = heard ? new[] { "TriggerEnter visitor", "TriggerExit visitor" } : Array.Empty<string>();
        Assert.Equal(expected, zone.Lines);
        // The trigger's mask silences both directions: a filtered visitor doesn't hear about the
        // zone either.
        Assert.Equal(heard ? new[] { "TriggerEnter zone", "TriggerExit zone" } : Array.Empty<string>(), visitor.Lines);
    }

    [Fact]
    public void A_listener_added_while_inside_a_trigger_hears_the_overlap_from_the_next_move_on()
    {
        using var h = new HeadlessRunner();
        BoxCollider zone = null, visitor = null;
        h.Runtime.Build(() =>
        {
            zone = Box("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
            zone.IsTrigger = true;
            visitor = Box("visitor", new Vector3(10, 0, 0), Vector3.One);
        });
        h.Frames(2);
        // Nobody listens: the pair is not even tested.
        visitor.Transform.Position = new Vector3(0.5f, 0, 0);
        h.Frames(2);
        var log = zone.SceneObject.AddComponent<ContactLog>();
        // A nudge of 0.1 that stays well inside the zone's edge at 2. The enter therefore comes
        // from the overlap being found on a move, not from crossing the boundary.
        visitor.Transform.Position = new Vector3(0.6f, 0, 0);
        h.Frames(2);
        Assert.Equal(new[] { "TriggerEnter visitor" }, log.Lines);
    }

    [Fact]
    public void Colliders_that_never_move_do_not_report_each_other()
    {
        using var h = new HeadlessRunner();
        ContactLog zone = null, ground = null;
        h.Runtime.Build(() =>
        {
            ground = Ground().SceneObject.AddComponent<ContactLog>();
            var z = Box("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
            z.IsTrigger = true;
            zone = z.SceneObject.AddComponent<ContactLog>();
            // Spans y from -0.1 to 0.9, so it cuts into the ground and lies inside the zone. The
            // silence below comes from nothing moving, since overlaps and listeners are both
            // present.
            Box("crate", new Vector3(0, 0.4f, 0), Vector3.One);
        });
        h.RunGameSeconds(1f);
        Assert.Empty(zone.Lines);
        Assert.Empty(ground.Lines);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("deactivate")]
    public void A_collider_leaving_the_world_inside_a_trigger_gives_the_trigger_its_exit(string how)
    {
        using var h = new HeadlessRunner();
        ContactLog zone = null;
        Rigidbody visitor = null;
        h.Runtime.Build(() =>
        {
            var z = Box("zone", Vector3.Zero, new Vector3(4, 4, 4));
            z.IsTrigger = true;
            zone = z.SceneObject.AddComponent<ContactLog>();
            visitor = Ball("visitor", Vector3.Zero);
            // Keeps the ball at the zone's centre, so the exit can come from nothing but the
            // removal below.
            visitor.UseGravity = false;
        });
        h.Frames(3);
        Assert.Equal(new[] { "TriggerEnter visitor" }, zone.Lines);
        switch (how)
        {
            case "destroy": SceneObject.Destroy(visitor.SceneObject); break;
            // Here the object stays active and keeps its Rigidbody; the collider alone is switched
            // off.
            case "disable collider": visitor.GetComponent<Collider>().Enabled = false; break;
            default: visitor.SceneObject.SetActive(false); break;
        }
        h.Frames(3);
        Assert.Equal(new[] { "TriggerEnter visitor", "TriggerExit visitor" }, zone.Lines);
        // The visitor must be gone from queries as well as from the trigger. The zone still covers
        // this point, so the result also relies on the check passing over triggers by default.
        Assert.False(Physics.CheckSphere(Vector3.Zero, 1f));
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_both_hear_the_collision()
    {
        using var h = new HeadlessRunner();
        Rigidbody pusher = null, crate = null;
        ContactLog crateLog = null, pusherLog = null;
        h.Runtime.Build(() =>
        {
            Ground();
            pusher = new SceneObject("pusher").AddComponent<Rigidbody>();
            pusher.IsKinematic = true;
            // Rides 0.02 higher than the crate to keep clear of the ground; the last assertion
            // expects no ground contact on the pusher's side.
            pusher.Transform.Position = new Vector3(-3, 0.52f, 0);
            pusher.SceneObject.AddComponent<BoxCollider>();
            pusherLog = pusher.SceneObject.AddComponent<ContactLog>();
            crate = new SceneObject("crate").AddComponent<Rigidbody>();
            crate.Transform.Position = new Vector3(0, 0.5f, 0);
            crate.SceneObject.AddComponent<BoxCollider>();
            crateLog = crate.SceneObject.AddComponent<ContactLog>();
        });
        h.RunGameSeconds(0.5f);
        // 120 steps of 0.04 carry the pusher 4.8 m, from -3 to 1.8. The crate starting at 0 must
        // have been driven ahead of it, past 1.5.
        for (int i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            h.Frame();
        }
        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
        // The crate may be shoved ahead and caught up with again; each side hears every contact.
        int enters = crateLog.Count("CollisionEnter pusher");
        Assert.True(enters >= 1);
        Assert.Equal(enters, pusherLog.Count("CollisionEnter crate"));
        Assert.DoesNotContain("CollisionEnter ground", pusherLog.Lines);
    }

    [Fact]
    public void An_exception_in_one_callback_is_reported_and_the_other_receivers_still_hear_it()
    {
        using var h = new HeadlessRunner();
        ContactLog log = null;
        var errors = new List<string>();
        void OnLine(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        // Log.Line is static, so the handler is removed in the finally block even when the run
        // throws. Left attached, it would outlive this test and go on collecting lines.
        Log.Line += OnLine;
        try
        {
            h.Runtime.Build(() =>
            {
                Ground();
                var ball = Ball("ball", new Vector3(0, 1, 0));
                // Shares the ball with the log and is added first, so an exception that escaped
                // could cost the log its line.
                ball.SceneObject.AddComponent<Thrower>();
                log = ball.SceneObject.AddComponent<ContactLog>();
            });
            h.RunGameSeconds(1f);
        }
        finally { Log.Line -= OnLine; }
        Assert.Equal(new[] { "CollisionEnter ground" }, log.Lines);
        Assert.Contains(errors, e => e.Contains("Thrower.OnCollisionEnter on 'ball'") && e.Contains("bad landing"));
    }

    /// <summary>
    /// The assertion looks for this type's name, the method name and the message text in the
    /// reported error, so they must change together.
    /// </summary>
    sealed class Thrower : Component
    {
        public override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("bad landing");
    }

    [Fact]
    public void A_callback_may_destroy_the_other_object_without_breaking_the_step()
    {
        using var h = new HeadlessRunner();
        ContactLog mineLog = null;
        h.Runtime.Build(() =>
        {
            var mine = Box("mine", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
            mine.IsTrigger = true;
            mine.SceneObject.AddComponent<DestroyVisitor>();
            mineLog = mine.SceneObject.AddComponent<ContactLog>();
            // The balls start at the same height, at x = -0.3, 0 and 0.3, so they reach the mine
            // at nearly the same time and several destructions can fall close together.
            for (int i = 0; i < 3; i++) Ball("ball" + i, new Vector3(i * 0.3f - 0.3f, 3, 0), 0.2f);
        });
        h.RunGameSeconds(2f);
        // Counts by prefix because the order in which the three balls arrive isn't part of what is
        // being tested.
        Assert.Equal(3, mineLog.Lines.Count(l => l.StartsWith("TriggerEnter")));
        Assert.Equal(3, mineLog.Lines.Count(l => l.StartsWith("TriggerExit")));
        // With no ground here, a surviving ball would fall out of the mine and produce an exit
        // too. This lookup shows that ball0 was really destroyed.
        Assert.Null(SceneObject.Find("ball0"));
    }

    sealed class DestroyVisitor : Component
    {
        public override void OnTriggerEnter(Collider other) => SceneObject.Destroy(other.SceneObject);
    }

    [Fact]
    public void A_kinematic_body_pushed_into_a_static_wall_reports_a_collision_that_lasts_while_it_rests_there()
    {
        using var h = new HeadlessRunner();
        ContactLog wall = null, door = null;
        Rigidbody body = null;
        h.Runtime.Build(() =>
        {
            wall = Box("wall", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 4)).SceneObject.AddComponent<ContactLog>();
            body = new SceneObject("door").AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Transform.Position = new Vector3(0, 1, 0);
            body.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            door = body.SceneObject.AddComponent<ContactLog>();
        });
        h.Frames(3);
        // The door now spans x from 1.9 to 2.9 and overlaps the wall, which begins at 2.75, by
        // 0.15. Being kinematic, it stays where it was put, and two seconds of overlap must add no
        // further lines.
        body.Transform.Position = new Vector3(2.4f, 1, 0);
        h.RunGameSeconds(2f);
        Assert.Equal(new[] { "CollisionEnter door" }, wall.Lines);
        Assert.Equal(new[] { "CollisionEnter wall" }, door.Lines);
        body.Transform.Position = new Vector3(0, 1, 0);
        h.Frames(3);
        Assert.Equal(new[] { "CollisionEnter wall", "CollisionExit wall" }, door.Lines);
    }

    /// <summary>
    /// Exactly one flag is true in each row, so a single log exists by the end of the test. Neither
    /// box has a Rigidbody; moving the crate is what makes the pair worth reporting.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void A_moved_collider_meeting_a_static_one_is_reported_to_whichever_side_listens(bool wallListens, bool crateListens, bool listenerAddedLate)
    {
        using var h = new HeadlessRunner();
        BoxCollider wall = null, crate = null;
        h.Runtime.Build(() =>
        {
            wall = Box("wall", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 4));
            crate = Box("crate", new Vector3(0, 1, 0), Vector3.One);
        });
        ContactLog Listen(BoxCollider c) => c.SceneObject.AddComponent<ContactLog>();
        var wallLog = wallListens ? Listen(wall) : null;
        var crateLog = crateListens ? Listen(crate) : null;
        h.Frames(3);
        if (listenerAddedLate)
        {
            // Moved once already with nobody listening; the wall starts listening before the crate reaches it.
            crate.Transform.Position = new Vector3(0.5f, 1, 0);
            h.Frames(2);
            wallLog = Listen(wall);
        }
        // The crate now reaches x = 3.1, past the wall's near face at 2.75.
        crate.Transform.Position = new Vector3(2.6f, 1, 0);
        h.Frames(3);
        var log = wallLog ?? crateLog;
        // The expected name is that of the other side. In the second row wallLog is null, log is
        // crateLog and the line must name the wall; in the other rows it must name the crate.
        Assert.Equal(new[] { "CollisionEnter " + (log == wallLog ? "crate" : "wall") }, log.Lines);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_and_one_switched_on_inside_a_still_trigger_enters_it()
    {
        using var h = new HeadlessRunner();
        ContactLog zone = null;
        Rigidbody sleeper = null;
        SceneObject late = null;
        h.Runtime.Build(() =>
        {
            Ground();
            var z = Box("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6));
            z.IsTrigger = true;
            zone = z.SceneObject.AddComponent<ContactLog>();
            sleeper = Ball("sleeper", new Vector3(-1, 0.5f, 0));
            late = Ball("late", new Vector3(1, 1, 0)).SceneObject;
            // Kinematic, so once switched on it hangs still at height 1 inside the zone. It is
            // deactivated before the first frame, leaving the zone nothing to hear from it until
            // later.
            late.GetComponent<Rigidbody>().IsKinematic = true;
            late.SetActive(false);
        });
        h.RunGameSeconds(4f);
        // The next check means something only if the body has really gone to sleep; falling asleep
        // must not look like leaving.
        Assert.True(sleeper.IsSleeping);
        Assert.Equal(new[] { "TriggerEnter sleeper" }, zone.Lines);
        // Neither the zone nor this ball changes position, so activation alone has to bring about
        // the enter.
        late.SetActive(true);
        h.Frames(3);
        Assert.Equal(new[] { "TriggerEnter sleeper", "TriggerEnter late" }, zone.Lines);
    }
}
