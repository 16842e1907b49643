/*
 * Exercises the soldier's frame-by-frame decisions: standing down, freezing, hit reactions,
 * walking between waypoints, following the player and alerting. The tests set a soldier up through
 * CombatWorld, advance it by frames or steps, and read its agent speed, destination, timers and
 * CanFire. Many run a loop frame by frame, because the rule concerns the frame in which something
 * changes. Such loops have a frame limit, and a final check makes sure that the event was really
 * seen.
 */
using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Combat;

public class SoldierDecisionTests
{
    static bool IsAlertClip(string name) => name.StartsWith("alert_", StringComparison.Ordinal);

    /// <summary>
    /// Distance on the ground only; differences in height between a soldier and its agent's
    /// destination do not count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    [Theory]
    [InlineData(GameState.Failed, true)]
    [InlineData(GameState.Completed, true)]
    [InlineData(GameState.Paused, false)]
    [InlineData(GameState.Gameplay, false)]
    public void Soldiers_stand_down_the_frame_a_level_ends_and_only_then(GameState state, bool standsDown)
    {
        using var w = new CombatWorld();
        // One soldier is already chasing and the other knows nothing, because the end of a level
        // must stop the first and mark the second as alerted.
        var chaser = w.Soldier(new Vector3(25, 0, 0), alert: AlertBehave.FOLLOWER);
        var unaware = w.Soldier(new Vector3(-25, 0, 0));
        w.Steps(2);
        chaser.setAlert();
        w.Steps(30);
        Assert.Equal(chaser.runSpeed, chaser.agent.Speed);
        // Taken before the state changes, so that the check below can show the unaware soldier
        // being alerted without a shout.
        int alerts = w.PlayedCount(IsAlertClip);

        // Only one frame runs before the position is noted: the stop must take effect at once, and
        // the 0.3 units allowed afterwards cover no more than a short slide.
        w.Manager.gameState = state;
        w.H.Frame();
        var stoppedAt = chaser.Transform.Position;
        w.Steps(20);

        if (standsDown)
        {
            Assert.True(unaware.isAlerted);
            Assert.Equal(alerts, w.PlayedCount(IsAlertClip));
            Assert.False(chaser.CanFire);
            Assert.Equal(0f, chaser.agent.Speed);
            Assert.False(chaser.muzzle.ActiveSelf);
            Assert.True(Flat(stoppedAt, chaser.Transform.Position) < 0.3f);
            Assert.True(Flat(chaser.agent.Destination, chaser.Transform.Position) < 0.5f);
        }
        else
        {
            Assert.False(unaware.isAlerted);
            Assert.Equal(chaser.runSpeed, chaser.agent.Speed);
            // Paused belongs here too: that state alone does not stop the soldier, who must have
            // covered more than a unit.
            Assert.True(Flat(stoppedAt, chaser.Transform.Position) > 1f);
        }
    }

    [Fact]
    public void Freezing_stops_a_running_soldier_on_the_next_frame_and_thawing_lets_it_go_on()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(30, 0, 0), alert: AlertBehave.FOLLOWER);
        w.Steps(2);
        s.setAlert();
        w.Steps(20);

        // The soldier is in full run at this point. After one frame both its speed and its agent
        // must be stopped, and sixty further steps may move it less than 0.3 units.
        s.setFreez(true);
        w.H.Frame();
        Assert.Equal(0f, s.agent.Speed);
        Assert.True(s.agent.IsStopped);
        var held = s.Transform.Position;
        w.Steps(60);
        Assert.True(Flat(held, s.Transform.Position) < 0.3f);

        s.setFreez(false);
        w.Steps(60);
        Assert.Equal(s.runSpeed, s.agent.Speed);
        Assert.True(Flat(held, s.Transform.Position) > 1f);
    }

    [Fact]
    public void The_end_of_a_hit_reaction_holds_the_soldier_still_and_the_reaction_is_empty_before_any_hit()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(30, 0, 0), alert: AlertBehave.FOLLOWER);
        w.Steps(2);
        Assert.Equal("", s.hit);
        s.setAlert();
        w.Steps(20);

        s.ApplyDamage(1f, Vector3.Zero, "Body");
        // lateInReaction carries what the animator showed at the end of one frame into the check
        // of the next. frozeInReaction records that the check ran at least once, since otherwise
        // the loop could pass without reaching the end of the reaction.
        bool frozeInReaction = false, lateInReaction = false;
        for (int i = 0; i < 60; i++)
        {
            w.H.Frame();
            // The animator moves after the soldier's update: the soldier sees this frame's state next frame.
            if (lateInReaction)
            {
                Assert.Equal(0f, s.agent.Speed);
                frozeInReaction = true;
            }
            lateInReaction = s.animator.GetCurrentStateName() == s.hit && s.animator.GetNormalizedTime() > 0.9f;
        }
        Assert.True(frozeInReaction);
        // By the end of the sixty frames the reaction is over and the soldier must be running
        // again, so the hold is only temporary.
        Assert.Equal(s.runSpeed, s.agent.Speed);
    }

    /// <summary>
    /// The index starts at 0 and moves on before it is recorded, so three waypoints give 1, 2, then
    /// 0 again by wrapping round. A single waypoint can only lead back to itself.
    /// </summary>
    public static TheoryData<int, int[]> WaypointOrders => new()
    {
        { 1, new[] { 0, 0, 0 } },
        { 3, new[] { 1, 2, 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(WaypointOrders))]
    public void A_walker_in_order_mode_visits_its_waypoints_from_the_second_one_round(int count, int[] expected)
    {
        using var w = new CombatWorld(withPlayer: false);
        var points = new[] { new Vector3(20, 0, 0), new Vector3(-20, 0, 0), new Vector3(0, 0, 25) };
        var s = w.Soldier(Vector3.Zero, start: StartBehave.WALKER, waypoints: points[..count], tune: entry =>
        {
            // A short stay and a fast walk let the soldier cover the 40 units between the first
            // two points well within the loop's limit.
            entry.StayTime = 0.5f;
            entry.walkSpeed = 10f;
        });
        var seen = new List<int>();
        float lastStay = 0f;
        for (int i = 0; i < 60 * 60 && seen.Count < expected.Length; i++)
        {
            w.H.Frame();
            // The stay timer only falls when it is reset, which happens as the next waypoint is
            // chosen; a drop since the last frame therefore marks one choice.
            if (s.stayTimer < lastStay) seen.Add(s.indexOfPosition);
            lastStay = s.stayTimer;
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_walker_in_random_mode_picks_only_its_own_waypoints()
    {
        using var w = new CombatWorld(withPlayer: false);
        var s = w.Soldier(Vector3.Zero, start: StartBehave.WALKER,
            waypoints: new[] { new Vector3(2, 0, 0), new Vector3(-2, 0, 0), new Vector3(0, 0, 2) },
            tune: entry => { entry.StayTime = 0.1f; entry.isRandom = true; });
        var seen = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            w.H.Frame();
            seen.Add(s.indexOfPosition);
        }
        // Subset takes the allowed indices first and the seen ones second. The count after it
        // rules out a soldier that never leaves its first index.
        Assert.Subset(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void A_walker_near_its_waypoints_idles_and_changes_destination_every_stay_time()
    {
        using var w = new CombatWorld(withPlayer: false);
        var s = w.Soldier(Vector3.Zero, start: StartBehave.WALKER,
            waypoints: new[] { new Vector3(3, 0, 0), new Vector3(-3, 0, 0) },
            tune: entry => entry.StayTime = 1f);
        var changes = new List<float>();
        var last = s.agent.Destination;
        for (int i = 0; i < 60 * 5; i++)
        {
            w.H.Frame();
            if (s.agent.Destination != last)
            {
                changes.Add(Time.GameTime);
                last = s.agent.Destination;
                // The frame that moves the destination also idles.
                Assert.Equal(0f, s.agent.Speed);
                Assert.Equal(0f, s.StateID);
            }
            Assert.True(s.agent.Speed == 0f);
        }
        Assert.True(changes.Count >= 4);
        // The first change is used only as a starting point, and the gaps between changes are
        // compared with the one-second stay, with a few hundredths allowed because changes fall on
        // whole frames.
        for (int i = 1; i < changes.Count; i++) Assert.InRange(changes[i] - changes[i - 1], 0.98f, 1.04f);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(12f)]
    public void A_follower_runs_straight_at_the_player_and_shoots_only_inside_its_shooting_distance(float shootingDistance)
    {
        using var w = new CombatWorld();
        // The start is about 30 units from the player, outside both shooting distances, so the
        // soldier has to run before he may fire.
        var s = w.Soldier(new Vector3(30, 0, 5), alert: AlertBehave.FOLLOWER, tune: entry => entry.ShootingDistance = shootingDistance);
        w.Steps(2);
        s.setAlert();
        w.Steps(3);
        Assert.False(s.CanFire);
        Assert.Equal(s.runSpeed, s.agent.Speed);
        Assert.True(Flat(s.agent.Destination, w.Player.Transform.Position) < 0.5f);

        bool shot = false;
        for (int i = 0; i < 60 * 20; i++)
        {
            w.H.Frame();
            // Frames without permission to fire are skipped; in the others he must be inside his
            // distance and standing still. The flag checked after the loop proves there was at
            // least one.
            if (!s.CanFire) continue;
            shot = true;
            Assert.True(Vector3.Distance(s.Transform.Position, w.Player.Transform.Position) < shootingDistance);
            Assert.Equal(0f, s.agent.Speed);
        }
        Assert.True(shot);
    }

    /// <summary>
    /// canAlertOther makes the soldier alert itself in its first frame, with no call to setAlert.
    /// The destination may lie anywhere within RelocateRadius of the player, and half a unit is
    /// added as tolerance.
    /// </summary>
    [Fact]
    public void A_soldier_set_to_alert_others_shouts_once_at_start_and_a_follower_heads_near_the_player()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(20, 0, 0), alert: AlertBehave.FOLLOWER, tune: entry => entry.canAlertOther = true);
        w.H.Frame();
        Assert.True(s.isAlerted);
        Assert.Equal(1, w.PlayedCount(IsAlertClip));
        Assert.Same(w.Player.Transform, s.PlayerTarget);
        Assert.True(Flat(s.agent.Destination, w.Player.Transform.Position) <= TerroristAI.RelocateRadius + 0.5f);
    }

    [Fact]
    public void A_second_alert_plays_no_second_shout_and_does_not_move_the_soldier()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(20, 0, 0), alert: AlertBehave.FOLLOWER);
        w.Steps(2);
        s.setAlert();
        // No frame runs between the two alerts, so any change in destination or pose could come
        // only from the second call.
        var destination = s.agent.Destination;
        var pose = s.tempPose;
        s.setAlert();
        Assert.Equal(1, w.PlayedCount(IsAlertClip));
        Assert.Equal(destination, s.agent.Destination);
        Assert.Equal(pose, s.tempPose);
    }

    [Fact]
    public void An_alerted_soldier_without_a_player_waits_and_takes_the_player_as_target_once_one_exists()
    {
        using var w = new CombatWorld(withPlayer: false);
        var s = w.Soldier(new Vector3(20, 0, 0), alert: AlertBehave.FOLLOWER);
        w.Steps(2);
        s.setAlert();
        var start = s.Transform.Position;
        // With nobody to chase, the alerted soldier must hold his place and keep his fire, not run
        // to some default point.
        w.Steps(60);
        Assert.Null(s.PlayerTarget);
        Assert.False(s.CanFire);
        Assert.True(Flat(start, s.Transform.Position) < 0.01f);

        var rig = FpsKitFactory.CreatePlayer(Vector3.Zero, Quaternion.Identity);
        rig.Root.AddComponent<InputControl>();
        // The player appears only after the alert, so the soldier must go on looking for a target
        // while he has none, instead of looking once when alerted.
        w.Steps(2);
        Assert.Same(rig.Root.Transform, s.PlayerTarget);
        w.Steps(120);
        Assert.True(Flat(start, s.Transform.Position) > 2f);
    }
}
