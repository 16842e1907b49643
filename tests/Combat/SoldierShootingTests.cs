/*
 * Tests a soldier's shooting at the player: its rhythm, what blocks it, what ends it and how its
 * tracers are reused. Shooter builds the common scene, puts a HealthLog into the static
 * FpsHooks.HealthSink and alerts the soldier. Each hit on the player then appears in the log as a
 * time and a remaining health, and the tests wait on the number of reports. Shooter hands the
 * world over undisposed, so each test takes it into a using variable of its own.
 */
using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Combat;

public class SoldierShootingTests
{
    /// <summary>Notes the game time of every health report the kit sends.</summary>
    sealed class HealthLog : IPlayerHealthSink
    {
        /// <summary>
        /// Reports stay in the order of the hits, so neighbouring entries give the interval and the
        /// damage of one shot.
        /// </summary>
        public readonly List<(float time, float health)> Reports = new();
        public void setPlayerHealth(float remainingHealth) => Reports.Add((Time.GameTime, remainingHealth));
    }

    /// <summary>A soldier 10 units from the player, facing it and posted on its own waypoint, already shooting.</summary>
    static (CombatWorld w, TerroristAI s, HealthLog log) Shooter(Action<SoldierEntry> tune = null)
    {
        var w = new CombatWorld();
        var at = new Vector3(10, 0, 0);
        var s = w.Soldier(at, yaw: 90f, waypoints: new[] { at }, tune: entry =>
        {
            // Far longer than any of these tests, so the soldier does not end his shooting phase
            // halfway. A test's own tuning runs afterwards and may override it.
            entry.ShootTime = 1000f;
            tune?.Invoke(entry);
        });
        w.Steps(2);
        var log = new HealthLog();
        // The log is in place before the alert, so the first hit is recorded too.
        FpsHooks.HealthSink = log;
        s.setAlert();
        return (w, s, log);
    }

    /// <summary>Physics steps of <paramref name="step"/> seconds the counter needs to reach the rate, in float arithmetic like the game's.</summary>
    static int StepsPerShot(float rate, float step)
    {
        float c = 0f;
        int n = 0;
        // The shot falls on the first step that reaches the rate, so the interval is rounded up to
        // whole steps: a rate of 0.3 with steps of 0.125 takes 3 steps, or 0.375 seconds. Adding
        // step by step, instead of dividing, keeps the same float rounding.
        do { c += step; n++; } while (c < rate);
        return n;
    }

    [Theory]
    [InlineData(0.3f, 3.5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.1f, 2f)]
    public void A_soldier_with_a_clear_line_hits_the_player_once_per_fire_rate_counted_in_physics_steps(float rate, float damage)
    {
        var (w, s, log) = Shooter(entry => { entry.FireRate = rate; entry.PlayerDamageApply = damage; });
        using var _ = w;
        // In three seconds the fastest and the slowest case both cost about 60 health, so the
        // player survives and the reports do not break off.
        w.H.RunGameSeconds(3f);

        Assert.True(log.Reports.Count >= 5);
        float interval = StepsPerShot(rate, Time.FixedDeltaTime) * Time.FixedDeltaTime;
        // The first report is left out as an interval, because its time also depends on the alert
        // and the aiming.
        for (int i = 1; i < log.Reports.Count; i++)
        {
            Assert.Equal(interval, log.Reports[i].time - log.Reports[i - 1].time, 3);
            Assert.Equal(log.Reports[i - 1].health - damage, log.Reports[i].health, 3);
        }
        Assert.Equal(log.Reports.Count, w.PlayedCount(SoldierSounds.ShotName(5)));
    }

    [Fact]
    public void A_wall_between_stops_damage_and_sound_and_the_time_counted_carries_over()
    {
        var (w, s, log) = Shooter();
        using var _ = w;
        w.H.RunUntil(() => log.Reports.Count == 2, 5f);
        // A few steps after the second hit the counter stands part way to the next shot, which
        // gives the wall a value to preserve.
        w.Steps(6);
        float counted = s._fireRateCounter;
        Assert.True(counted > 0f);

        var wall = w.Wall(new Vector3(5, 1.5f, 0), new Vector3(0.5f, 3f, 4f));
        int sounds = w.PlayedCount(SoldierSounds.ShotName(5));
        w.H.RunGameSeconds(2f);
        Assert.Equal(2, log.Reports.Count);
        Assert.Equal(sounds, w.PlayedCount(SoldierSounds.ShotName(5)));
        // The counter neither rises nor resets while the line is blocked.
        Assert.Equal(counted, s._fireRateCounter, 4);

        SceneObject.Destroy(wall);
        var cleared = Time.GameTime;
        w.H.RunUntil(() => log.Reports.Count == 3, 5f);
        // Only the rest of the interval may pass before the next hit, plus 0.1 seconds of slack; a
        // counter starting again from zero would take a whole FireRate.
        Assert.True(log.Reports[2].time - cleared < s.FireRate - counted + 0.1f);
    }

    [Fact]
    public void A_comrade_standing_in_the_line_of_fire_takes_the_shots_until_he_steps_aside()
    {
        var (w, s, log) = Shooter();
        using var _ = w;
        // One hit first proves that the line is clear before the comrade is put into it.
        w.H.RunUntil(() => log.Reports.Count == 1, 5f);
        // A second soldier, held still, half way between: his hit volumes are never posed for the rays.
        var comrade = w.Soldier(new Vector3(5, 0, 0), yaw: -90f);
        comrade.setFreez(true);
        w.Steps(2);
        // Read again after the steps, since a shot may still have landed while the comrade was
        // being set up.
        int reports = log.Reports.Count;
        w.H.RunGameSeconds(2f);
        Assert.Equal(reports, log.Reports.Count);
        Assert.NotNull(s.OnHit.Collider);
        // The hit collider may be any part of the comrade, so its root is compared.
        Assert.Same(comrade.Transform, s.OnHit.Collider.Transform.Root);

        comrade.Transform.Position = new Vector3(5, 0, 4);
        w.H.RunUntil(() => log.Reports.Count > reports, 3f);
        Assert.True(log.Reports.Count > reports);
    }

    [Fact]
    public void Freezing_a_shooting_soldier_hides_its_flash_and_stops_its_shots()
    {
        var (w, s, log) = Shooter();
        using var _ = w;
        w.H.RunUntil(() => log.Reports.Count == 1, 5f);
        s.setFreez(true);
        w.H.Frame();
        // The count is taken after the frame in which the freeze takes effect; from then on no
        // report may be added.
        int reports = log.Reports.Count;
        w.H.RunGameSeconds(2f);
        Assert.Equal(reports, log.Reports.Count);
        Assert.False(s.muzzle.ActiveSelf);
    }

    [Fact]
    public void A_soldier_fires_nothing_from_the_moment_it_dies()
    {
        var (w, s, log) = Shooter();
        using var _ = w;
        w.H.RunUntil(() => log.Reports.Count == 1, 5f);
        s.GetComponentsInChildren<Damage>().First(d => d.Tag == "Head").ApplyDamage(1f, Vector3.UnitX);
        int reports = log.Reports.Count;
        // 1.4 seconds stay below the 1.5 after which a dead soldier is removed, so his muzzle can
        // still be inspected.
        w.H.RunGameSeconds(1.4f);
        Assert.Equal(reports, log.Reports.Count);
        Assert.False(s.muzzle.ActiveSelf);
    }

    [Fact]
    public void Each_shot_shows_a_tracer_from_the_pool_instead_of_a_new_object()
    {
        var (w, s, log) = Shooter(entry => entry.FireRate = 0.2f);
        using var _ = w;
        // The soldier's tracer is ready, switched off, before it first fires.
        w.H.Frame();
        Assert.Empty(log.Reports);
        // The tracer has no parent, so it is a separate object in the scene and not part of the
        // soldier.
        Assert.Contains(w.H.Runtime.AllObjects, o => o.GetComponent<EnemyBulletEffect>() != null && o.Transform.Parent == null && !o.ActiveSelf);
        w.H.RunUntil(() => log.Reports.Count == 3, 5f);
        // Counted after three shots, when the pool has been in use; seven more shots must leave
        // the total number of objects unchanged.
        int objects = w.H.Runtime.AllObjects.Count;
        w.H.RunUntil(() => log.Reports.Count == 10, 5f);
        Assert.Equal(objects, w.H.Runtime.AllObjects.Count);
        Assert.Contains(w.H.Runtime.AllObjects, o => o.GetComponent<EnemyBulletEffect>() != null && o.Transform.Parent == null);
    }
}
