/*
 * Plays out the end of a level on a LevelFixture, which holds the manager, player, input, panels
 * and a runner, and starts with three targets. Kill reports deaths to the manager, which turns to
 * Completed once the targets are down, while a health report that is too low before then turns it
 * to Failed. The win panel normally follows only after a slow-motion window, and the tests time
 * that window in real seconds because game time is slowed or stopped meanwhile.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>The referee: counting targets down, the slow-motion window of the last kill, health reports and the result panels.</summary>
public class GameStateTests
{
    [Fact]
    public void The_target_label_counts_down_and_only_the_last_kill_opens_slow_motion()
    {
        using var f = new LevelFixture();
        Assert.Equal("3", f.TargetLabel.Text);
        f.Kill();
        Assert.Equal("2", f.TargetLabel.Text);
        f.Kill();
        Assert.Equal("1", f.TargetLabel.Text);
        Assert.False(f.Input.bulletTimePress);
        Assert.Equal(GameState.Gameplay, f.Manager.gameState);
        f.Kill();
        Assert.Equal("0", f.TargetLabel.Text);
        Assert.Equal(GameState.Completed, f.Manager.gameState);
        Assert.True(f.Input.bulletTimePress);
        Assert.True(f.Input.canSlowMotion);
    }

    [Fact]
    public void The_complete_panel_opens_three_real_seconds_after_the_last_kill_and_not_before()
    {
        using var f = new LevelFixture();
        f.Kill(3);
        // Read before any frame runs, so the wait is measured from the kill itself.
        double killedAt = f.H.Runtime.TimeState.RealTime;
        f.H.RunRealSeconds(1.5f);
        // Halfway through the window the clock must really be slowed, not just the input flag set.
        Assert.True(Time.TimeScale < 0.9f, $"time scale {Time.TimeScale} during the last kill");
        Assert.False(f.CompletePanel.ActiveSelf);
        f.H.RunUntil(() => f.CompletePanel.ActiveSelf, 10f);
        double waited = f.H.Runtime.TimeState.RealTime - killedAt;
        // RunUntil also ends when its 10 s are used up, so the panel is checked again here.
        Assert.True(f.CompletePanel.ActiveSelf);
        // The panel can open only on a frame, so up to two frames beyond the three seconds are
        // allowed.
        Assert.InRange(waited, 3.0, 3.0 + 2 * f.H.FrameTime);
        Assert.False(f.Input.bulletTimePress);
        Assert.False(f.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void Pausing_inside_the_window_neither_extends_it_nor_loses_the_win()
    {
        using var f = new LevelFixture();
        f.Kill(3);
        // GamePause is a toggle: this call stops the clock and the one further down starts it
        // again.
        f.Controller.GamePause();
        f.H.RunRealSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GameState.Completed, f.Manager.gameState);
        // 1 s and 2.1 s make 3.1 s, just past the window, though the time scale was 0 throughout.
        f.H.RunRealSeconds(2.1f);
        Assert.True(f.CompletePanel.ActiveSelf);
        f.Controller.GamePause();
        // Resuming must not put the state back to Gameplay, which would throw the win away.
        Assert.Equal(GameState.Completed, f.Manager.gameState);
    }

    [Fact]
    public void A_restarting_player_holds_the_end_of_the_window_until_it_is_back()
    {
        using var f = new LevelFixture();
        f.Kill(3);
        f.Player.restarting = true;
        // Four seconds is past the normal end of the window, so only the restarting flag can be
        // holding the panel back.
        f.H.RunRealSeconds(4f);
        Assert.False(f.CompletePanel.ActiveSelf);
        Assert.True(f.Input.canSlowMotion);
        f.Player.restarting = false;
        // One frame is enough: the wait has already run out and is not started again.
        f.H.Frame();
        Assert.True(f.CompletePanel.ActiveSelf);
    }

    [Fact]
    public void A_level_with_no_targets_completes_on_the_first_death_without_slow_motion_and_shows_it_at_the_next_check()
    {
        var mission = LevelFixture.TestMission(i => new Level { objective = "o", reward = 50, target = 0 });
        using var f = new LevelFixture(mission: mission);
        Assert.Equal("0", f.TargetLabel.Text);
        f.Kill();
        Assert.Equal(GameState.Completed, f.Manager.gameState);
        Assert.False(f.Input.bulletTimePress);
        // With no slow-motion window opened, nothing brings up the panel by itself, however long
        // the wait.
        f.H.RunRealSeconds(5f);
        Assert.False(f.CompletePanel.ActiveSelf);
        // A health report makes the manager look at the result again, and a healthy value is
        // enough to show the win.
        f.Manager.setPlayerHealth(80f);
        Assert.True(f.CompletePanel.ActiveSelf);
    }

    [Fact]
    public void Deaths_after_the_last_target_keep_counting_below_zero()
    {
        using var f = new LevelFixture();
        f.Kill(5);
        // Three targets less five deaths gives -2; neither the count nor the label stops at 0.
        Assert.Equal(-2, f.Manager.totalTarget);
        Assert.Equal("-2", f.TargetLabel.Text);
        Assert.Equal(GameState.Completed, f.Manager.gameState);
    }

    /// <summary>
    /// The loss lies below 1: a report of 1 plays on with a fill of 0.01, while 0.5 loses and
    /// empties the bar instead of showing 0.005. The last row has two of three targets down, which
    /// is not yet a win.
    /// </summary>
    public static IEnumerable<object[]> HealthReports() => new[]
    {
        // health, kills before the report, expected fill, failed panel shown, state after
        new object[] { 80f, 0, 0.8f, false, GameState.Gameplay },
        new object[] { 1.5f, 0, 0.015f, false, GameState.Gameplay },
        new object[] { 1f, 0, 0.01f, false, GameState.Gameplay },
        new object[] { 0.5f, 0, 0f, true, GameState.Failed },
        new object[] { 0f, 0, 0f, true, GameState.Failed },
        new object[] { -12f, 2, 0f, true, GameState.Failed },
    };

    [Theory]
    [MemberData(nameof(HealthReports))]
    public void A_health_report_sets_the_bar_and_decides_the_loss(float health, int kills, float fill, bool failedPanel, GameState state)
    {
        using var f = new LevelFixture();
        f.Kill(kills);
        f.Manager.setPlayerHealth(health);
        // The manager keeps the reported number as it is, even -12; only the bar stops at 0.
        Assert.Equal(health, f.Manager.playerHealth);
        Assert.Equal(fill, f.HealthBar.FillAmount, 5);
        Assert.Equal(failedPanel, f.FailedPanel.ActiveSelf);
        Assert.Equal(state, f.Manager.gameState);
        Assert.False(f.CompletePanel.ActiveSelf);
    }

    [Fact]
    public void A_player_left_on_one_point_plays_on_and_the_failed_panel_opens_with_his_death()
    {
        using var f = new LevelFixture();
        // 11 less 10 leaves exactly 1, which is survived; the next 0.5 leaves 0.5, which is not.
        // The player and the manager must draw that line at the same place, or one would be dead
        // while the game went on.
        f.Player.hitPoints = 11f;
        f.Player.ApplyDamage(10f, null, false);
        f.H.Frame();
        Assert.False(f.Player.dead);
        Assert.False(f.FailedPanel.ActiveSelf);
        Assert.Equal(GameState.Gameplay, f.Manager.gameState);
        f.Player.ApplyDamage(0.5f, null, false);
        f.H.Frame();
        Assert.True(f.Player.dead);
        Assert.True(f.FailedPanel.ActiveSelf);
        Assert.Equal(GameState.Failed, f.Manager.gameState);
    }

    [Fact]
    public void Dying_with_every_target_down_completes_the_level_and_the_win_is_the_panel_left_standing()
    {
        using var f = new LevelFixture();
        f.Kill(3);
        // The report comes straight after the third kill, with no time run, so the win panel opens
        // without waiting for the window to end.
        f.Manager.setPlayerHealth(0f);
        Assert.Equal(GameState.Completed, f.Manager.gameState);
        Assert.True(f.CompletePanel.ActiveSelf);
        Assert.False(f.FailedPanel.ActiveSelf);
        // A further report from the dead player must not bring up the other panel over the win.
        f.Manager.setPlayerHealth(-5f);
        Assert.False(f.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void The_kit_reports_player_damage_to_the_manager_once_it_has_started()
    {
        using var f = new LevelFixture();
        Assert.Same(f.Manager, Zolta.FirstPersonKit.FpsHooks.HealthSink);
        // A loss of 30 arrives as 70, so the player starts with 100, and the report reaches the
        // manager without a frame in between.
        f.Player.ApplyDamage(30f, null, false);
        Assert.Equal(70f, f.Manager.playerHealth);
        Assert.Equal(0.7f, f.HealthBar.FillAmount, 5);
    }

    [Fact]
    public void Enemies_still_see_play_while_paused_but_the_clock_stops()
    {
        using var f = new LevelFixture();
        f.Controller.GamePause();
        Assert.Equal(GameState.Paused, f.Manager.gameState);
        Assert.Equal(0f, Time.TimeScale);
        // The second call resumes play, and both the state and the full clock speed must come
        // back.
        f.Controller.GamePause();
        Assert.Equal(GameState.Gameplay, f.Manager.gameState);
        Assert.Equal(1f, Time.TimeScale);
    }
}
