/*
 * Exercises navigation agents in a headless game loop and checks how they walk, stop, crowd, turn,
 * warp and follow moving targets. `Level` creates the runner and then bakes boxes into the static
 * current mesh, and `SpawnAgent` places an agent on it. A test sets a destination, advances the
 * runner by frames or game seconds, and reads back transform, velocity and remaining distance. The
 * mesh and `NavigationSystem.GridFrom` are static state, so runners are held in a `using` and the
 * grid threshold is put back after use.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.NavigationFixtures;

namespace Zolta.Tests.Engine;

public class NavigationAgentTests
{
    /// <summary>
    /// The position is set before the component is added, so the agent starts life at `at` and not
    /// at the object's default place.
    /// </summary>
    static NavMeshAgent SpawnAgent(Vector3 at, string name = "walker")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// The caller owns the returned runner and must dispose it. Baking comes after the runner
    /// exists, the same order that the off-mesh test relies on when it bakes late.
    /// </summary>
    static HeadlessRunner Level(IEnumerable<NavSourceBox> boxes)
    {
        var h = new HeadlessRunner();
        NavMesh.Bake(new NavBakeSettings(), boxes);
        return h;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void An_agent_walks_to_its_destination_with_remaining_distance_falling_to_the_stopping_distance_and_stops(float stopping)
    {
        using var h = Level(new[] { Ground() });
        var agent = SpawnAgent(new Vector3(-8, 0, -8));
        agent.StoppingDistance = stopping;
        var goal = new Vector3(6, 0, 4);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        float start = agent.RemainingDistance;
        // On open ground the path is one straight leg: 14 m in X and 12 m in Z give √340 ≈ 18.44
        // m. The same figure is expected for both stopping distances, so the remaining distance
        // runs to the goal itself and not to the edge of the stopping radius.
        Assert.Equal(Vector3.Distance(new Vector3(-8, 0, -8), goal), start, 2);

        float previous = start;
        bool arrived = h.RunUntil(() =>
        {
            float r = agent.RemainingDistance;
            // The millimetre of slack absorbs float rounding. Beyond that, a rise between two
            // polls fails the test from inside the predicate.
            Assert.True(r <= previous + 1e-3f, $"remaining distance rose from {previous} to {r}");
            previous = r;
            // Distance alone is not enough, because an agent can cross into the stopping radius
            // while still moving. Both conditions must hold in the same poll.
            return r <= stopping + 1e-3f && agent.Velocity.Length() < 0.05f;
        }, 15f);

        Assert.True(arrived, $"stuck {agent.RemainingDistance} m short");
        var stoppedAt = agent.Transform.Position;
        h.RunGameSeconds(1f);
        Assert.True(Vector3.Distance(stoppedAt, agent.Transform.Position) < 0.05f, "the agent stays where it stopped");
        // The agent may rest anywhere within the stopping distance plus 0.3 m: up to 0.3 m away
        // for a stopping distance of 0, up to 2.3 m for 2.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0f, stopping + 0.3f);
        Assert.Equal(0f, agent.DesiredVelocity.Length(), 3);
    }

    [Fact]
    public void An_agent_routes_around_a_wall_and_never_enters_it()
    {
        using var h = Level(new[] { Ground(), MiddleWall });
        var agent = SpawnAgent(new Vector3(0, 0, -5));
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        // Checks use the segment from the previous position to the current one, so a step that
        // begins and ends outside the wall but passes through it is caught as well.
        var last = agent.Transform.Position;

        bool arrived = h.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.False(SegmentTouches(last, p, MiddleWall, 0f), $"walked into the wall at {p}");
            last = p;
            return agent.RemainingDistance < 0.01f;
        }, 20f);

        Assert.True(arrived);
        Assert.Equal(5f, agent.Transform.Position.Z, 1);
    }

    [Fact]
    public void Sent_into_a_sealed_room_an_agent_takes_a_partial_path_and_stops_outside_the_wall()
    {
        var boxes = new List<NavSourceBox> { Ground() };
        boxes.AddRange(SealedRoom());
        using var h = Level(boxes);
        var agent = SpawnAgent(new Vector3(-6, 0, -6));

        // An unreachable goal is still accepted: the call returns true and the outcome shows in
        // `PathStatus`. `Destination` keeps the requested point, while the remaining distance
        // counts down to the end of the partial path, which is why it can fall to zero outside the
        // room.
        Assert.True(agent.SetDestination(new Vector3(8, 0, 8)));
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        Assert.Equal(new Vector3(8, 0, 8), agent.Destination);

        Assert.True(h.RunUntil(() => agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero, 20f));
        var p = agent.Transform.Position;
        // The larger of the two axis offsets measures a square around (8, 8), matching a square
        // room. A stop at (5.5, 8) gives 2.5 and passes, while (6, 6) gives 2 and fails.
        Assert.True(MathF.Max(MathF.Abs(p.X - 8f), MathF.Abs(p.Z - 8f)) > 2.15f, $"ended inside the room at {p}");
        h.RunGameSeconds(1f);
        Assert.Equal(p, agent.Transform.Position);
    }

    [Fact]
    public void Destination_reads_back_the_mesh_point_actually_used_and_an_unusable_target_changes_nothing()
    {
        using var h = Level(new[] { Ground() });
        var agent = SpawnAgent(Vector3.Zero);

        // The target hovers 1.2 m above the ground, near enough to be snapped down to Y 0, and the
        // snapped point is what `Destination` reports.
        Assert.True(agent.SetDestination(new Vector3(3, 1.2f, 3)));
        Assert.Equal(new Vector3(3, 0, 3), agent.Destination);
        float remaining = agent.RemainingDistance;

        // A point 40 m up has no mesh within reach and NaN is no position at all. Both are
        // refused, and the exact comparisons below show that the earlier destination and its path
        // survive a refusal.
        Assert.False(agent.SetDestination(new Vector3(3, 40f, 3)));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));

        Assert.Equal(new Vector3(3, 0, 3), agent.Destination);
        Assert.Equal(remaining, agent.RemainingDistance);
    }

    [Fact]
    public void A_stopped_agent_slows_to_rest_and_walks_on_after_resume()
    {
        using var h = Level(new[] { Ground() });
        var agent = SpawnAgent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        h.RunGameSeconds(1.5f);
        Assert.True(agent.Velocity.Length() > 3f);

        agent.Stop();
        Assert.True(agent.IsStopped);
        // The first second is for braking. The position is sampled after it, so the exact
        // comparison one second later shows true rest and not slow drift.
        h.RunGameSeconds(1f);
        var rest = agent.Transform.Position;
        h.RunGameSeconds(1f);
        Assert.Equal(rest, agent.Transform.Position);
        // Stopping keeps the path: part of the 16 m walk is still reported as remaining although
        // the desired velocity is zero. That is what lets `Resume` carry on without a new
        // `SetDestination`.
        Assert.True(agent.RemainingDistance > 5f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        agent.Resume();
        Assert.True(h.RunUntil(() => agent.RemainingDistance < 0.01f, 10f));
        Assert.Equal(8f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void Setting_velocity_to_zero_halts_at_once_where_stopping_alone_coasts()
    {
        // Returns how far the agent moves in the second after `Stop`. Each call builds its own
        // level and repeats the same run-up, so the two results differ only through the velocity
        // reset.
        float Coast(bool zeroVelocity)
        {
            using var h = Level(new[] { Ground() });
            var agent = SpawnAgent(new Vector3(-8, 0, 0));
            agent.SetDestination(new Vector3(8, 0, 0));
            h.RunGameSeconds(1.5f);
            var before = agent.Transform.Position;
            agent.Stop();
            if (zeroVelocity) agent.Velocity = Vector3.Zero;
            h.RunGameSeconds(1f);
            return Vector3.Distance(before, agent.Transform.Position);
        }

        Assert.Equal(0f, Coast(zeroVelocity: true));
        Assert.True(Coast(zeroVelocity: false) > 0.3f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Agents_sent_to_the_same_point_end_at_rest_apart_from_each_other(int count)
    {
        using var h = Level(new[] { Ground() });
        var agents = new List<NavMeshAgent>();
        var goal = new Vector3(5, 0, 0);
        for (int i = 0; i < count; i++)
        {
            // Spreads the starts evenly over Z from -2 to 2: two agents get -2 and 2, five get -2,
            // -1, 0, 1 and 2. `Math.Max` keeps the divisor from being zero for a count of one.
            var a = SpawnAgent(new Vector3(-6, 0, -2 + 4f * i / Math.Max(1, count - 1)), "agent" + i);
            a.SetDestination(goal);
            agents.Add(a);
        }

        h.RunGameSeconds(10f);
        var rest = agents.ConvertAll(a => a.Transform.Position);
        h.RunGameSeconds(1f);

        for (int i = 0; i < count; i++)
        {
            var p = agents[i].Transform.Position;
            Assert.True(Vector3.Distance(rest[i], p) < 0.02f, $"agent {i} is still shoving: {rest[i]} -> {p}");
            // The allowed distance grows with the crowd, since agents that keep apart cannot all
            // stand on the goal: 1.6 m for two, 4 m for five.
            Assert.True(Vector3.Distance(p, goal) < 0.8f * count, $"agent {i} stopped far off at {p}");
            for (int j = i + 1; j < count; j++)
                Assert.True(Vector3.Distance(p, agents[j].Transform.Position) >= 0.78f, $"agents {i} and {j} overlap");
        }
    }

    [Fact]
    public void A_crowd_separated_through_the_grid_ends_exactly_where_trying_every_pair_puts_it()
    {
        // Runs the same crowd with a given grid threshold and returns the final positions in spawn
        // order. The threshold is static, so the `finally` restores it even when the run throws;
        // otherwise later tests would inherit it.
        List<Vector3> Run(int gridFrom)
        {
            int saved = NavigationSystem.GridFrom;
            NavigationSystem.GridFrom = gridFrom;
            try
            {
                using var h = Level(new[] { Ground(40f) });
                var agents = new List<NavMeshAgent>();
                // The fixed seed gives both runs identical starting points, without which their
                // results could not be compared.
                var rnd = new Random(3);
                for (int i = 0; i < 60; i++)
                {
                    var a = SpawnAgent(new Vector3((float)rnd.NextDouble() * 30f - 15f, 0, (float)rnd.NextDouble() * 30f - 15f), "agent" + i);
                    // Two points everyone converges on, so the crowd packs and shoves.
                    a.SetDestination(i % 2 == 0 ? new Vector3(2, 0, 0) : new Vector3(-2, 0, 1));
                    agents.Add(a);
                }
                h.RunGameSeconds(8f);
                return agents.ConvertAll(a => a.Transform.Position);
            }
            finally { NavigationSystem.GridFrom = saved; }
        }

        // With 60 agents, a threshold of `int.MaxValue` is never reached and every pair is tried,
        // while a threshold of 2 brings in the grid. The comparison has no tolerance: float sums
        // depend on their order, so even visiting neighbours in another order could make the runs
        // diverge.
        var everyPair = Run(int.MaxValue);
        var grid = Run(2);
        Assert.Equal(everyPair, grid);
    }

    [Fact]
    public void An_agent_climbs_the_ramp_to_the_roof_keeping_to_the_surface()
    {
        using var h = Level(RoofOnPillars(withRamp: true));
        var agent = SpawnAgent(new Vector3(-10, 0, 0));
        var mesh = NavMesh.Current;

        Assert.True(agent.SetDestination(new Vector3(-1, RoofTop, 0)));
        // A complete status shows that ground, ramp and roof are joined in the mesh. A partial
        // path would also return true above.
        Assert.Equal(PathStatus.Complete, agent.PathStatus);

        bool arrived = h.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // Never inside the slab or floating: the surface under it is within a step.
            Assert.True(mesh.Sample(p, out var hit, 0.3f), $"off the surface at {p}");
            return agent.RemainingDistance < 0.01f;
        }, 30f);

        Assert.True(arrived);
        Assert.Equal(RoofTop, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void An_agent_turns_toward_its_movement_no_faster_than_its_angular_speed()
    {
        using var h = Level(new[] { Ground() });
        var agent = SpawnAgent(Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(8, 0, 0)); // +X, a quarter turn from the initial forward (-Z)

        // At 90 degrees a second, half a second turns the agent by 45 of the 90 degrees needed,
        // hence the range of 40 to 50 for the angle left. The full turn takes one second, so it is
        // over by 1.5.
        h.RunGameSeconds(0.5f);
        float halfway = MathX.Angle(agent.Transform.Forward, Vector3.UnitX);
        h.RunGameSeconds(1f);
        float done = MathX.Angle(agent.Transform.Forward, Vector3.UnitX);

        Assert.InRange(halfway, 40f, 50f);
        Assert.True(done < 1f);
        Assert.Equal(0f, agent.Transform.Forward.Y, 3);
    }

    [Fact]
    public void An_agent_off_the_mesh_refuses_destinations_until_a_mesh_is_baked_under_it()
    {
        using var h = new HeadlessRunner();
        var agent = SpawnAgent(new Vector3(1, 0, 1));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(4, 0, 4)));
        // Without a path the remaining distance is 0, the same as on arrival. Waiting for it to
        // fall below 0.01 therefore means something only after `SetDestination` has returned true.
        Assert.Equal(0f, agent.RemainingDistance);
        h.Frames(3);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);

        NavMesh.Bake(new NavBakeSettings(), new[] { Ground() });

        // No frame runs between the bake and this check, so an existing agent must notice the new
        // mesh as soon as it is asked.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(4, 0, 4)));
        Assert.True(h.RunUntil(() => agent.RemainingDistance < 0.01f, 10f));
    }

    [Fact]
    public void Warp_and_an_outside_move_of_the_transform_put_the_agent_on_the_mesh_where_it_was_sent()
    {
        using var h = Level(new[] { Ground() });
        var agent = SpawnAgent(Vector3.Zero);
        // The offset lifts the transform above the agent's mesh point: a warp to Y 0.5 lands on
        // the ground at Y 0 and the transform reads 1.
        agent.BaseOffset = 1f;
        agent.SetDestination(new Vector3(8, 0, 0));

        Assert.True(agent.Warp(new Vector3(-5, 0.5f, 5)));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(-5, 1f, 5), agent.Transform.Position);
        Assert.False(agent.Warp(new Vector3(0, 0, 90)));

        agent.SetDestination(new Vector3(-5, 0, -5));
        // Writing the transform directly is picked up in the next frame, so one frame must run
        // before reading the agent.
        agent.Transform.Position = new Vector3(5, 1f, 5);
        h.Frame();

        // The bound is 4.9 and not 5 because the agent may already have taken its first step
        // toward (-5, -5).
        Assert.True(agent.NextPosition.X > 4.9f);
        // The path has to start from the new place: about 14.1 m from (5, 5), where the old path
        // from (-5, 5) would have been 10 m.
        Assert.Equal(Vector3.Distance(agent.NextPosition, new Vector3(-5, 0, -5)), agent.RemainingDistance, 1);
    }

    [Fact]
    public void Agents_do_not_move_while_time_stands_still()
    {
        using var h = Level(new[] { Ground() });
        var agent = SpawnAgent(Vector3.Zero);
        agent.SetDestination(new Vector3(8, 0, 0));
        h.Runtime.TimeState.TimeScale = 0f;

        // Advances by frames and not game seconds, because at a time scale of 0 no game time
        // passes.
        h.Frames(30);

        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(8f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void A_spawned_copy_of_an_agent_follows_its_own_path()
    {
        using var h = Level(new[] { Ground() });
        var original = SpawnAgent(new Vector3(-4, 0, 0), "original");
        // The original already has a path when it is copied, so a copy that shared the path object
        // would send both agents to one goal.
        original.SetDestination(new Vector3(-4, 0, 8));

        var copy = SceneObject.Spawn(original.SceneObject, new Vector3(4, 0, 0), Quaternion.Identity, null).GetComponent<NavMeshAgent>();
        Assert.True(copy.SetDestination(new Vector3(4, 0, -8)));
        h.RunGameSeconds(6f);

        Assert.Equal(8f, original.Transform.Position.Z, 1);
        Assert.Equal(-8f, copy.Transform.Position.Z, 1);
        Assert.NotSame(original.Path, copy.Path);
    }

    [Fact]
    public void An_agent_chasing_a_target_that_moves_every_frame_keeps_around_the_wall_and_catches_up()
    {
        using var h = Level(new[] { Ground(), MiddleWall });
        var agent = SpawnAgent(new Vector3(-2, 0, -6));
        var last = agent.Transform.Position;
        var target = new Vector3(-3, 0, 4);
        float closest = float.MaxValue;

        // Over the first 360 frames the target moves 360/60 = 6 m, from X -3 to 3. The remaining
        // 540 frames let the agent catch up, and the closest distance is recorded only in that
        // phase, so a chance meeting on the way does not count.
        for (int f = 0; f < 900; f++)
        {
            // The target strolls along the far side of the wall at 1 m/s, then waits.
            if (f < 360) target.X += 1f / 60f;
            // Asking again each frame replaces the path while the agent is moving, so replanning
            // must neither stall it nor cut through the wall.
            agent.SetDestination(target);
            h.Frame();
            var p = agent.Transform.Position;
            Assert.False(SegmentTouches(last, p, MiddleWall, 0f), $"walked into the wall at {p}");
            last = p;
            if (f >= 360) closest = MathF.Min(closest, Vector3.Distance(p, target));
        }

        Assert.True(closest < 0.05f, $"never reached the target, closest {closest}");
        Assert.True(Vector3.Distance(target, agent.Destination) < 1e-3f);
    }

    [Fact]
    public void With_position_updates_off_the_simulation_advances_while_the_transform_stays_put()
    {
        using var h = Level(new[] { Ground() });
        var agent = SpawnAgent(Vector3.Zero);
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var rotation = agent.Transform.Rotation;
        agent.SetDestination(new Vector3(6, 0, 0));

        h.RunGameSeconds(1f);

        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(rotation, agent.Transform.Rotation);
        Assert.True(agent.NextPosition.X > 1f);
        // The remaining distance follows the simulated position, not the transform left at the
        // origin: with `NextPosition.X` at 2.5 it would read 3.5.
        Assert.Equal(6f - agent.NextPosition.X, agent.RemainingDistance, 2);
    }
}
