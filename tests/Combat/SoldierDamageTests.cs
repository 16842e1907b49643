/*
 * Follows damage from a soldier's body parts to its health, health bar, kill count, animation and
 * removal. Hits enter through the Damage components, either called directly, by a real player
 * shot, or by a mine or barrel blast. The tests step the CombatWorld first so the soldier is set
 * up, then read the result from the soldier and from the manager's totalTarget, which goes down by
 * one per kill. Unless a test says otherwise, the world starts with five targets and a soldier
 * with 100 health.
 */
using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Tests.Combat;

public class SoldierDamageTests
{
    /// <summary>
    /// Returns the first part with the tag; First throws when there is none, so a missing part
    /// fails the test at once.
    /// </summary>
    static Damage Part(TerroristAI s, string tag) => s.GetComponentsInChildren<Damage>().First(d => d.Tag == tag);

    /// <summary>
    /// The damage passed in is ignored for the head: 10 and 300 both give 100 - 120 = -20. The body
    /// takes the number as given, so 10 leaves 90 and 100 leaves exactly 0, which already counts as
    /// dead.
    /// </summary>
    [Theory]
    [InlineData("Head", 10f, -20f, true)]
    [InlineData("Head", 300f, -20f, true)]
    [InlineData("Body", 10f, 90f, false)]
    [InlineData("Body", 100f, 0f, true)]
    public void A_head_hit_always_deals_120_and_a_body_hit_the_weapon_damage(string tag, float dmg, float health, bool dead)
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(10, 0, 0));
        w.Steps(2);
        Part(s, tag).ApplyDamage(dmg, Vector3.UnitX);
        Assert.Equal(health, s.Health);
        Assert.Equal(dead, s.isDead);
        // Health itself may go below zero, so the expected fill is clamped: -20 / 100 becomes 0.
        Assert.Equal(Math.Clamp(health / 100f, 0f, 1f), s.hearthBar.Fill, 3);
        Assert.Equal(dead ? 4 : 5, w.Manager.totalTarget);
    }

    /// <summary>
    /// The share is taken from the starting health and not from 100: 120 - 30 = 90, and 90 / 120 =
    /// 0.75. With 60 health and 90 damage the result is negative and the bar stays at 0.
    /// </summary>
    [Theory]
    [InlineData(120f, 30f, 0.75f)]
    [InlineData(60f, 30f, 0.5f)]
    [InlineData(60f, 90f, 0f)]
    [InlineData(100f, 0f, 1f)]
    public void The_world_health_bar_shows_health_as_a_share_of_the_soldiers_own_starting_health(float start, float dmg, float fill)
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(10, 0, 0), tune: e => e.Health = start);
        w.Steps(2);
        Assert.Equal(1f, s.hearthBar.Fill, 3);
        if (dmg > 0f) Part(s, "Body").ApplyDamage(dmg, Vector3.UnitX);
        Assert.Equal(fill, s.hearthBar.Fill, 3);
    }

    [Theory]
    [InlineData("Head", true, 1)]
    [InlineData("Body", false, 1)]
    [InlineData("Head", true, 3)] // the shotgun: pellets after the killing one still show the kill
    public void The_players_shot_shows_the_kill_marker_only_when_it_kills_the_soldier(string tag, bool kill, int gunId)
    {
        using var w = new CombatWorld();
        // As tough as a level may make him: the head shot still drops him.
        var s = w.Soldier(new Vector3(0f, 0f, -8f), yaw: 180f, tune: e => e.Health = Damage.HeadShotDamage);
        w.Steps(2);
        var weapons = w.Rig.Weapons;
        var gun = weapons.Behavior(gunId);
        gun.haveWeapon = true;
        gun.bulletsLeft = gun.bulletsPerClip;
        if (weapons.currentWeapon != gunId) weapons.StartSequence(weapons.SelectWeapon(gunId));
        // Switching weapons takes several frames, so the test waits until the gun is both selected
        // and raised; a shot fired earlier would not test the marker.
        w.H.RunUntil(() => weapons.currentWeapon == gunId && gun.lowerAmount <= 0.01f);
        w.H.RunGameSeconds(0.5f);
        // Without spread the shot goes where the camera points, which the aiming below relies on.
        gun.spread = 0f;
        gun.damage = 20f;

        var to = Part(s, tag).GetComponent<Collider>().Bounds.Center - w.Rig.Camera.Transform.Position;
        float flat = new Vector2(to.X, to.Z).Length();
        // Yaw 0 looks along -Z, hence the negated Z: an offset of (4, 0, -4) gives 45 degrees.
        // Pitch is the angle of the height difference over the flat distance, positive upwards.
        w.Rig.Look.yaw = MathF.Atan2(to.X, -to.Z) * MathX.Rad2Deg;
        w.Rig.Look.pitch = MathF.Atan2(to.Y, flat) * MathX.Rad2Deg;
        // The trigger is held for one frame only, so a single shot is fired.
        w.Input.Fire_UI(true);
        w.H.Frame();
        w.Input.Fire_UI(false);

        // This is checked before the markers, so a miss is reported as a miss and not as a wrong
        // marker.
        Assert.True(s.Health < Damage.HeadShotDamage, $"the shot reached the soldier's {tag}");
        Assert.Equal(kill, s.isDead);
        Assert.True(w.Rig.Hud.HitMarkerShowing);
        Assert.Equal(kill, w.Rig.Hud.KillMarkerShowing);
    }

    [Fact]
    public void Three_body_hits_of_forty_kill_on_the_third_and_a_fourth_changes_nothing()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(10, 0, 0));
        w.Steps(2);
        var body = Part(s, "Body");
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            body.ApplyDamage(40f, Vector3.UnitX);
            seen.Add(s.Health);
        }
        // The third hit takes 20 to -20 and kills; the fourth leaves health at -20, and the target
        // count has dropped only from 5 to 4.
        Assert.Equal(new[] { 60f, 20f, -20f, -20f }, seen);
        Assert.True(s.isDead);
        Assert.Equal(4, w.Manager.totalTarget);
    }

    [Fact]
    public void Every_body_part_hit_in_one_frame_counts_a_single_kill()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(10, 0, 0));
        w.Steps(2);
        // 200 is deadly on any part, so the first hit kills and the remaining ones land on a dead
        // soldier in the same frame. They must not lower the count again.
        foreach (var part in s.GetComponentsInChildren<Damage>()) part.ApplyDamage(200f, Vector3.UnitX);
        Assert.Equal(4, w.Manager.totalTarget);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_blast_reaches_the_head_as_a_head_shot_and_counts_one_kill(bool mine)
    {
        using var w = new CombatWorld(playerAt: new Vector3(-40, 0, 0));
        // 110 lies between a body-only death at 100 and the 120 of a head shot, so with such a
        // weak blast only the fixed head damage can kill.
        var s = w.Soldier(new Vector3(0, 0, 0), tune: entry => entry.Health = 110f);
        var at = new Vector3(1.2f, 0, 0);
        w.Steps(2);
        if (mine)
        {
            var m = FpsKitFactory.CreateMine(at);
            m.explosionDamage = 1f;
            w.H.Frame();
            m.Detonate();
        }
        else
        {
            var b = FpsKitFactory.CreateExplosiveBarrel(at);
            // Small, but still above the kit's cut-off after its fall-off.
            b.explosionDamage = 2f;
            // Without a delay the explosion falls within the few steps run below.
            b.damageDelay = 0f;
            w.H.Frame();
            b.Detonate();
        }
        w.Steps(3);
        // 120 through the head beats 110 health whatever the blast deals elsewhere.
        Assert.True(s.isDead);
        Assert.Equal(4, w.Manager.totalTarget);
    }

    /// <summary>
    /// The soldier has not been alerted before the blow, so this single hit has to go through both
    /// the alert and the death. That is why one shout and one death sound are expected together.
    /// </summary>
    [Fact]
    public void A_killing_blow_on_an_unaware_soldier_counts_the_kill_plays_dead_and_the_death_sound_shouts_and_sets_a_hit_trigger()
    {
        using var w = new CombatWorld(targets: 3);
        SoundController.Create();
        var s = w.Soldier(new Vector3(10, 0, 0));
        w.Steps(2);
        // The marker is confirmed first; otherwise its absence after the death would prove
        // nothing.
        Assert.Equal(OffScreenIndicator.Enemy, w.Indicator.KindOf(s.Transform));
        Part(s, "Head").ApplyDamage(10f, Vector3.UnitX);

        Assert.False(w.Indicator.IsRegistered(s.Transform));
        Assert.Equal(2, w.Manager.totalTarget);
        Assert.Equal(TerroristAI.DeadState, s.animator.GetCurrentStateName());
        Assert.Equal(1, w.PlayedCount("game_over"));
        Assert.Equal(1, w.PlayedCount(n => n.StartsWith("alert_", StringComparison.Ordinal)));
        Assert.Contains(s.hit, SoldierFactory.HitStates);
        // The hit trigger remains set on the animator although the soldier is dead, so the later
        // state check is needed to show that it does not pull him out of the fall.
        Assert.True(s.animator.IsTriggerSet(s.hit));
        // The fall is not cut short by the hit trigger.
        w.Steps(30);
        Assert.Equal(TerroristAI.DeadState, s.animator.GetCurrentStateName());
    }

    [Fact]
    public void The_last_target_falling_opens_the_slow_motion_window_and_completes_the_level()
    {
        using var w = new CombatWorld(targets: 1);
        var s = w.Soldier(new Vector3(10, 0, 0));
        w.Steps(2);
        Part(s, "Head").ApplyDamage(10f, Vector3.UnitX);
        Assert.Equal(0, w.Manager.totalTarget);
        Assert.Equal(GameState.Completed, w.Manager.gameState);
        Assert.True(w.Input.canSlowMotion);
    }

    [Fact]
    public void A_dead_soldier_is_removed_a_second_and_a_half_later_and_decides_nothing_meanwhile()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(20, 0, 0), alert: AlertBehave.FOLLOWER);
        w.Steps(2);
        s.setAlert();
        // The soldier is made to chase first, so there is a live speed and state that a still
        // running decision could change after death.
        w.Steps(10);
        Part(s, "Head").ApplyDamage(1f, Vector3.UnitX);
        var diedAt = Time.GameTime;
        var speed = s.agent.Speed;
        var state = s.StateID;

        // The checks bracket the removal: at 1.4 seconds he still exists, and 0.15 seconds later,
        // at 1.55, he is gone.
        w.H.RunGameSeconds(1.4f);
        Assert.True(s.IsAlive());
        Assert.Equal(state, s.StateID);
        Assert.Equal(speed, s.agent.Speed);
        w.H.RunGameSeconds(0.15f);
        Assert.False(s.IsAlive());
        Assert.InRange(Time.GameTime - diedAt, 1.5f, 1.6f);
    }

    [Fact]
    public void A_dead_body_cries_once_and_goes_after_its_dead_time()
    {
        using var w = new CombatWorld(withPlayer: false);
        var body = new SceneObject("Body");
        body.AddComponent<AudioSource>();
        var dead = body.AddComponent<TerroristDead>();
        // Both clips share the enemy_ prefix, so the count holds whichever one is played.
        dead.DeadSounds = new[] { CombatWorld.FakeClip("enemy_death"), CombatWorld.FakeClip("enemy_hurt") };
        w.H.Frame();
        var started = Time.GameTime;
        Assert.Equal(1, w.PlayedCount(n => n.StartsWith("enemy_", StringComparison.Ordinal)));

        w.H.RunUntil(() => !body.IsAlive(), 10f);
        Assert.InRange(Time.GameTime - started, 3f, 3.05f);
        // Counting again after the removal shows that no second cry came during the three seconds.
        Assert.Equal(1, w.PlayedCount(n => n.StartsWith("enemy_", StringComparison.Ordinal)));
    }
}
