/*
 * Checks what a hit does to the player and what the game is told about it. ApplyDamage changes the
 * hit points and reports them through FpsHooks.HealthSink; GameSide records these reports and the
 * death message in Calls, in order. Scene connects the two, and the tests then compare the
 * recorded calls with the player's state.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonDamageTests
{
    /// <summary>
    /// The GameSide is added while the scene is being built, but its calls are cleared afterwards,
    /// so reports made during setup do not count. The caller owns the returned scene and must
    /// dispose it.
    /// </summary>
    static (FirstPersonScene s, GameSide game) Scene()
    {
        GameSide game = null;
        var s = new FirstPersonScene(x => game = x.Rig.Root.AddComponent<GameSide>());
        FpsHooks.HealthSink = game;
        game.Calls.Clear();
        return (s, game);
    }

    /// <summary>
    /// Blocking halves the hit: 100 - 30 × 0.5 = 85. An invulnerable player still reports 100.
    /// Overkill is reported unclamped (2 - 3 = -1), exactly 0 is death, and a player starting below
    /// 1 gets neither a report nor a death.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, false, false, "health 70")]
    [InlineData(100f, 30f, true, false, "health 100")]
    [InlineData(100f, 30f, false, true, "health 85")]
    [InlineData(2f, 3f, false, false, "health -1|Die")]
    [InlineData(1f, 1f, false, false, "health 0|Die")]
    [InlineData(0.5f, 10f, false, false, "")]
    public void Damage_reports_the_remaining_hit_points_to_the_game_before_the_death_message(
        float start, float damage, bool invulnerable, bool blocking, string expected)
    {
        var (s, game) = Scene();
        using var _ = s;
        s.Player.hitPoints = start;
        s.Player.invulnerable = invulnerable;
        s.Player.blocking = blocking;
        s.Player.blockDamageReduction = 0.5f;

        s.Player.ApplyDamage(damage, null, false);

        Assert.Equal(expected, string.Join("|", game.Calls));
        Assert.Equal(expected.EndsWith("Die"), s.Player.dead);
    }

    [Fact]
    public void A_hit_after_the_hit_points_fell_below_one_reaches_nothing_and_only_clamps_them()
    {
        var (s, game) = Scene();
        using var _ = s;
        s.Player.hitPoints = 2f;
        s.Player.ApplyDamage(3f, null, false);
        game.Calls.Clear();

        // The first hit left -1. This one is not subtracted; it only raises the value to 0.
        s.Player.ApplyDamage(50f, null, true);

        Assert.Empty(game.Calls);
        Assert.Equal(0f, s.Player.hitPoints);
    }

    [Fact]
    public void A_destroyed_or_throwing_health_sink_does_not_stop_the_kit_from_dying()
    {
        var (s, game) = Scene();
        // Removes only the component, while HealthSink goes on referring to it; the frame lets the
        // destruction finish before the fatal hit.
        SceneObject.Destroy(game);
        s.H.Frame();
        s.Player.ApplyDamage(500f, null, false);
        Assert.True(s.Player.dead);

        // Disposed early so that the second scene does not overlap the first. The using above
        // disposes it again at the end, so Dispose has to tolerate a second call.
        s.Dispose();
        using var s2 = new FirstPersonScene();
        FpsHooks.HealthSink = new ThrowingSink();
        s2.Player.ApplyDamage(500f, null, false);
        Assert.True(s2.Player.dead);
    }

    sealed class ThrowingSink : IPlayerHealthSink
    {
        public void setPlayerHealth(float remainingHealth) => throw new InvalidOperationException("game fault");
    }

    [Fact]
    public void Damage_flashes_the_screen_red_and_death_stops_movement_and_drops_the_view()
    {
        using var s = new FirstPersonScene();
        var rig = s.Rig.Look.Transform;
        float eye = rig.LocalPosition.Y;
        s.Player.ApplyDamage(20f, null, false);
        Assert.True(s.Rig.Hud.PainAlpha > 0.3f);
        s.H.RunRealSeconds(1.5f);
        Assert.Equal(0f, s.Rig.Hud.PainAlpha);

        // The earlier hit left 80 points, so this one kills. Forward input is set only afterwards,
        // and the Z position must not change.
        s.Player.ApplyDamage(200f, null, false);
        s.Input.moveY = 1f;
        var before = s.Rig.Root.Transform.Position;
        s.H.RunRealSeconds(1.5f);
        Assert.Equal(before.Z, s.Rig.Root.Transform.Position.Z, 3);
        Assert.True(rig.LocalPosition.Y < eye * 0.3f);
    }

    [Fact]
    public void A_blast_next_to_the_player_goes_through_the_same_damage_and_hook()
    {
        var (s, game) = Scene();
        using var _ = s;
        var barrel = FpsKitFactory.CreateExplosiveBarrel(new Vector3(0, 0, -7f));
        // With no delay, the single frame after the detonation is enough for the damage to arrive.
        barrel.damageDelay = 0f;
        barrel.Detonate();
        s.H.Frame();
        // One entry means one report for the whole blast and no death message. The amount depends
        // on distance, so the text is built from the remaining points.
        Assert.Single(game.Calls);
        Assert.True(s.Player.hitPoints < 100f);
        Assert.Equal($"health {s.Player.hitPoints:0.##}", game.Calls[0]);
    }
}
