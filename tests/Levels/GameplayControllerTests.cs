/*
 * Runs the gameplay controller and the game manager in the small scene LevelFixture builds, and
 * checks what set-up, a win, continue, pause and sound leave behind. Each test makes its own
 * fixture, whose constructor writes the saved values, builds the scene and runs one frame, so
 * set-up is done before the first assertion. A win is made by Kill(3), which meets the default
 * target of 3, usually followed by a direct CheckGameStatus in place of waiting for the delayed
 * check. Results are read from Prefs, the panels, Time.TimeScale and the recorded ad calls and
 * sounds.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>Level set-up from the saved level, result bookkeeping, continue, pause and the change-gun hint.</summary>
public class GameplayControllerTests
{
    [Fact]
    public void The_saved_level_alone_is_active_and_the_player_stands_on_its_start_pose()
    {
        using var f = new LevelFixture(selected: 3);
        for (int i = 0; i < LevelFixture.LevelCount; i++) Assert.Equal(i == 3, f.Designs[i].LevelObj.ActiveSelf);
        var start = f.Designs[3].PlayerStartPose;
        var at = f.Player.Transform.Position;
        // Index 3 starts at X 30, Z 5, turned 45 degrees, while the player is built at the origin,
        // so a match proves the move. Y is not compared.
        Assert.Equal(start.Position.X, at.X, 3);
        Assert.Equal(start.Position.Z, at.Z, 3);
        Assert.True(MathX.Angle(start.Rotation, f.Player.Transform.Rotation) < 0.01f);
        Assert.Same(f.Data.Missions[0].Levels[3], f.Manager.currentLevel);
        Assert.True(f.Stick.Activated);
        Assert.Equal("NotDone", Prefs.GetString("Tutorial"));
    }

    [Fact]
    public void The_objective_panel_opens_with_its_animation_and_the_level_text_and_closing_it_shows_the_gun_hint_for_five_seconds()
    {
        using var f = new LevelFixture(selected: 2);
        Assert.True(f.ObjectivePanel.ActiveSelf);
        Assert.Equal("ObjectiveAnim", f.ObjectivePanel.GetComponent<Animator>().GetCurrentStateName());
        Assert.Equal("Objective 3", f.Objective._objectiveTxt.Text);
        Assert.Equal("300", f.Objective._rewardTxt.Text);

        f.Objective.CloseBtn.OnClick.Invoke();
        Assert.False(f.ObjectivePanel.ActiveSelf);
        Assert.True(f.ChangeGun.ActiveSelf);
        f.H.RunGameSeconds(4.9f);
        Assert.True(f.ChangeGun.ActiveSelf);
        f.H.RunGameSeconds(0.2f);
        Assert.False(f.ChangeGun.ActiveSelf);
    }

    [Fact]
    public void Opening_the_objective_panel_again_leaves_one_close_listener()
    {
        using var f = new LevelFixture();
        f.ObjectivePanel.SetActive(false);
        f.ObjectivePanel.SetActive(true);
        // The fixture's set-up has already opened the panel once, so this is a later opening. A
        // listener added per opening and not removed would pile up and run the close steps more
        // than once.
        Assert.Equal(1, f.Objective.CloseBtn.OnClick.ListenerCount);
    }

    [Fact]
    public void The_gun_hint_is_frozen_while_the_game_is_paused()
    {
        using var f = new LevelFixture();
        f.Controller.callingOfGunPointer();
        f.Controller.GamePause();
        // Eight real seconds outlast the five-second hint, but the pause holds game time at scale
        // 0, so the hint's timer does not advance.
        f.H.RunRealSeconds(8f);
        Assert.True(f.ChangeGun.ActiveSelf);
    }

    /// <summary>
    /// An unlock needs the played index + 1 to equal the unlocked count, with 20 as the ceiling.
    /// With 3 open, index 2 gives 3 and opens a fourth, index 1 gives 2 and changes nothing; index
    /// 19 of 20 has no level left to open.
    /// </summary>
    [Theory]
    // TotalLevels before, level index played, TotalLevels after
    [InlineData(3, 2, 4)]
    [InlineData(3, 1, 3)]
    [InlineData(1, 0, 2)]
    [InlineData(20, 19, 20)]
    [InlineData(19, 18, 20)]
    [InlineData(0, 0, 2)] // a stored 0 reads as the one level always open
    public void Completing_the_highest_unlocked_level_unlocks_the_next_up_to_the_level_count_and_always_pays(int total, int played, int after)
    {
        using var f = new LevelFixture(selected: played, totalLevels: total, prefs: ("TotalCash", 40));
        f.Kill(3);
        f.Manager.CheckGameStatus();
        Assert.Equal(after, Prefs.GetInt("TotalLevels"));
        // Cash is added to the saved 40 even when nothing unlocks: replaying index 1 pays 200 and
        // leaves 240.
        Assert.Equal(40 + 100 * (played + 1), Prefs.GetInt("TotalCash"));
        Assert.True(f.CompletePanel.ActiveSelf);
    }

    [Fact]
    public void A_level_pays_its_reward_once_however_many_status_checks_follow_the_win()
    {
        using var f = new LevelFixture(selected: 4, totalLevels: 5);
        f.Kill(3);
        // No direct check here: the time run covers the manager's own check, which comes about
        // three seconds after the last kill.
        f.H.RunRealSeconds(3.2f);
        Assert.True(f.CompletePanel.ActiveSelf);
        f.Manager.CheckGameStatus();
        // Health 0 means death, but after the win it must neither open the failed panel nor touch
        // the payout.
        f.Manager.setPlayerHealth(40f);
        f.Manager.setPlayerHealth(0f);
        Assert.Equal(500, Prefs.GetInt("TotalCash"));
        Assert.Equal(6, Prefs.GetInt("TotalLevels"));
        Assert.True(f.CompletePanel.ActiveSelf);
        Assert.False(f.FailedPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(7, true)]
    [InlineData(9, true)]
    [InlineData(12, true)]
    [InlineData(15, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(19, false)]
    public void Some_levels_ask_for_a_rating_with_the_complete_panel(int levelIndex, bool asks)
    {
        using var f = new LevelFixture(selected: levelIndex, totalLevels: 20);
        f.Kill(3);
        f.Manager.CheckGameStatus();
        Assert.Equal(asks, f.RateUsPanel.ActiveSelf);
        f.Controller.rateUsPanel_Off();
        Assert.False(f.RateUsPanel.ActiveSelf);
    }

    [Fact]
    public void The_test_switch_plays_the_authored_level_while_bookkeeping_uses_the_saved_one()
    {
        // Saved index 4 and authored index 6 differ so that each result shows its source. The
        // unlock from 5 to 6 and the rating panel follow saved index 4, but the 700 paid is the
        // reward of index 6, the level played.
        using var f = new LevelFixture(selected: 4, totalLevels: 5, author: c => { c.Testing = true; c.SelectedLevel = 6; });
        Assert.True(f.Designs[6].LevelObj.ActiveSelf);
        Assert.False(f.Designs[4].LevelObj.ActiveSelf);
        Assert.Equal(4, f.Controller.selectedLevelNumber);
        f.Kill(3);
        f.Manager.CheckGameStatus();
        Assert.True(f.RateUsPanel.ActiveSelf);
        Assert.Equal(6, Prefs.GetInt("TotalLevels"));
        Assert.Equal(700, Prefs.GetInt("TotalCash"));
    }

    [Theory]
    // SelectedLevel, TotalLevels, SelectedLevel after continue
    [InlineData(2, 4, 3)]
    [InlineData(3, 4, 0)]
    [InlineData(19, 20, 0)]
    [InlineData(5, 3, 0)]
    public void Continue_moves_to_the_next_unlocked_level_and_wraps_to_the_first(int selected, int total, int next)
    {
        // The next index must be below the unlocked count: from 2 with 4 open, 3 is allowed; from
        // 3, index 4 is not, so it wraps to 0.
        using var f = new LevelFixture(selected: selected, totalLevels: total);
        f.Controller.OnContinueePressed();
        Assert.Equal(next, Prefs.GetInt("SelectedLevel"));
    }

    [Fact]
    public void Continue_after_completing_the_highest_level_plays_the_newly_unlocked_one()
    {
        // Before the win, index 3 is not below the 3 unlocked levels and continue would wrap to 0.
        // The win raises the count to 4, so it has to be booked before continue is pressed.
        using var f = new LevelFixture(selected: 2, totalLevels: 3);
        f.Kill(3);
        f.Manager.CheckGameStatus();
        f.Controller.OnContinueePressed();
        Assert.Equal(3, Prefs.GetInt("SelectedLevel"));
    }

    [Fact]
    public void Every_pause_freezes_time_and_asks_for_an_interstitial_and_every_resume_loads_the_next()
    {
        using var f = new LevelFixture();
        // GamePause toggles, so a round is two calls. The second round shows that the requests go
        // out at every pause and resume, not only at the first.
        for (int round = 1; round <= 2; round++)
        {
            f.Controller.GamePause();
            Assert.True(f.PausePanel.ActiveSelf);
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal(round, f.Ads.Calls.FindAll(c => c == "ShowAd").Count);
            f.Controller.GamePause();
            Assert.False(f.PausePanel.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(round, f.Ads.Calls.FindAll(c => c == "LoadAd").Count);
        }
    }

    [Fact]
    public void Leaving_a_paused_level_through_a_panel_button_does_not_carry_the_frozen_clock_along()
    {
        using var f = new LevelFixture();
        f.Controller.GamePause();
        f.Controller.OnReplayPressed();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_sniper_level_switches_walking_off_and_hands_out_the_rifle_with_the_level_bullets()
    {
        var mission = LevelFixture.TestMission(i => new Level { objective = "snipe", reward = 10, target = 2, isSniperLevel = i == 1 });
        using var f = new LevelFixture(selected: 1, mission: mission);
        Assert.False(f.Stick.Activated);
        Assert.False(f.Stick.Enabled);
        Assert.Equal(7, f.Guns.weaponID);
        Assert.Equal(8, f.Guns.bullets);
    }

    [Fact]
    public void The_sniper_decision_comes_from_the_level_record_not_the_scene_record()
    {
        var mission = LevelFixture.TestMission(i => new Level { objective = "o", reward = 10, target = 2, isSniperLevel = true });
        using var f = new LevelFixture(mission: mission);
        // The fixture leaves the scene record's flag false, so only the level record can have
        // turned the stick off.
        Assert.False(f.Designs[0].isSniperLevel);
        Assert.False(f.Stick.Activated);
    }

    [Fact]
    public void With_a_sound_controller_every_hit_bites_and_death_plays_game_over()
    {
        using var f = new LevelFixture(withSound: true);
        Assert.Same(f.Sound, f.Controller.soundController);
        f.Manager.setPlayerHealth(50f);
        f.H.Frame();
        Assert.Equal(1, f.Speaker.CountPlayed(f.Sound.biteSound.Name));
        Assert.Equal(0, f.Speaker.CountPlayed(f.Sound.gameOverMusic.Name));
        // Health 1 is still alive, however low, so the game-over music must wait for 0.
        f.Manager.setPlayerHealth(1f);
        f.H.Frame();
        Assert.Equal(0, f.Speaker.CountPlayed(f.Sound.gameOverMusic.Name));
        f.Manager.setPlayerHealth(0f);
        f.H.Frame();
        Assert.Equal(1, f.Speaker.CountPlayed(f.Sound.gameOverMusic.Name));
    }

    [Fact]
    public void The_level_complete_sound_plays_once_with_its_one_payout()
    {
        using var f = new LevelFixture(withSound: true);
        f.Kill(3);
        f.Manager.CheckGameStatus();
        f.Manager.CheckGameStatus();
        f.H.Frame();
        Assert.Equal(1, f.Speaker.CountPlayed(f.Sound.gameComplete.Name));
    }
}
