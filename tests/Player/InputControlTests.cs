/*
 * Checks how button calls and stick positions become the request fields that the weapon and
 * movement kit reads. Most tests set a latch or push the stick on a LevelFixture and step a frame,
 * because fire, jump, crouch, reload and movement are worked out once per frame. Zoom, grenade,
 * switch and pick-up calls write their fields at once instead. The slow-motion window runs on real
 * time, so its tests advance real seconds.
 */
using System.Numerics;
using Zolta.Game;
using Zolta.Tests.Levels;

namespace Zolta.Tests.Player;

/// <summary>The per-frame turn of latched buttons and the stick into the kit's request record.</summary>
public class InputControlTests
{
    /// <summary>
    /// The dead zone is 0.25 of the stick's length, and the rest is stretched back to 0..1. For (0,
    /// 0.625) that is (0.625 - 0.25) / 0.75 = 0.5. For (-0.3, -0.4) the length 0.5 becomes 0.3333
    /// along the same direction, giving (-0.2, -0.2667).
    /// </summary>
    [Theory]
    // stick x, stick y, expected moveX, expected moveY
    [InlineData(0.25f, 0f, 0f, 0f)]
    [InlineData(0f, -0.2f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(0f, 0.625f, 0f, 0.5f)]
    [InlineData(-0.3f, -0.4f, -0.2f, -0.2667f)]
    public void The_stick_has_a_radial_dead_zone_and_keeps_its_direction(float x, float y, float moveX, float moveY)
    {
        using var f = new LevelFixture();
        f.Push(x, y);
        f.H.Frame();
        Assert.Equal(moveX, f.Input.moveX, 3);
        Assert.Equal(moveY, f.Input.moveY, 3);
        Assert.Equal(new Vector2(moveX, moveY).Length(), f.Input.moveInput.Length(), 3);
    }

    /// <summary>
    /// The limit of 0.75 is inclusive and applies to the raw stick, not to the value after the dead
    /// zone, which would be 0.6667 there. Pulling back counts as well as pushing forward.
    /// </summary>
    [Theory]
    [InlineData(0.75f, true)]
    [InlineData(-0.75f, true)]
    [InlineData(0.74f, false)]
    [InlineData(-0.74f, false)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Pushing_the_stick_three_quarters_either_way_raises_sprint(float y, bool sprint)
    {
        using var f = new LevelFixture();
        f.Push(0f, y);
        f.H.Frame();
        Assert.Equal(sprint, f.Input.sprintHold);
    }

    /// <summary>
    /// Each hold adds a full 1 to the stick's value after its dead zone, opposite holds cancel, and
    /// the sum is not clamped: 1 + 0.6 = 1.6. In the last row the stick 0.5 becomes 0.3333, and
    /// back makes it -0.6667.
    /// </summary>
    [Theory]
    // left, right, forward, back, stick x, stick y, moveX, moveY
    [InlineData(true, false, false, false, 0f, 0f, -1f, 0f)]
    [InlineData(true, true, true, true, 0f, 0f, 0f, 0f)]
    [InlineData(false, true, true, false, 0.6f, 0.8f, 1.6f, 1.8f)]
    [InlineData(false, false, false, true, 0f, 0.5f, 0f, -0.6667f)]
    public void Directional_holds_and_the_stick_add_up(bool left, bool right, bool forward, bool back, float x, float y, float moveX, float moveY)
    {
        using var f = new LevelFixture();
        f.Input.leftHold = left;
        f.Input.rightHold = right;
        f.Input.forwardHold = forward;
        f.Input.backHold = back;
        f.Push(x, y);
        f.H.Frame();
        Assert.Equal(moveX, f.Input.moveX, 3);
        Assert.Equal(moveY, f.Input.moveY, 3);
    }

    [Fact]
    public void Latched_buttons_become_requests_on_the_next_frame()
    {
        using var f = new LevelFixture();
        f.Input.Fire_UI(true);
        f.Input.Jump_UI(true);
        f.Input.Crouch_UI(true);
        f.Input.Reload_UI(true);
        // Before a frame has run, only the latch is set, so the kit must not see the request yet.
        Assert.False(f.Input.fireHold);
        f.H.Frame();
        Assert.True(f.Input.fireHold && f.Input.jumpPress && f.Input.crouchHold && f.Input.reloadPress);
        f.H.Frame();
        Assert.True(f.Input.jumpPress, "jump stays requested while its button is held");
        f.Input.Fire_UI(false);
        f.Input.Jump_UI(false);
        f.H.Frame();
        Assert.False(f.Input.fireHold || f.Input.jumpPress);
        // Fire was released above, so this call alone has to latch it again.
        f.Input.fireOnFunc();
        f.H.Frame();
        Assert.True(f.Input.fireHold);
    }

    [Fact]
    public void Zoom_flips_on_every_call_whatever_the_argument()
    {
        using var f = new LevelFixture();
        f.Input.Zoom_UI(true);
        // No frame is run between these calls: the flip is immediate and the argument plays no
        // part, so a caller must call once per press and not again on release.
        Assert.True(f.Input.zoomHold);
        f.Input.Zoom_UI(true);
        Assert.False(f.Input.zoomHold);
        f.Input.Zoom_UI(false);
        Assert.True(f.Input.zoomHold);
        Assert.False(f.Input.canZoom);
    }

    [Fact]
    public void Grenade_switch_and_pick_up_requests_stay_until_released()
    {
        using var f = new LevelFixture();
        f.Input.ThrowGrenades(true);
        f.Input.SwitchWeapon(true);
        f.Input.PickWeapon(true);
        f.H.Frames(3);
        Assert.True(f.Input.grenadeHold && f.Input.selectNextPress && f.Input.usePress && f.Input.useHold);
        f.Input.ThrowGrenades(false);
        f.Input.SwitchWeapon(false);
        f.Input.PickWeapon(false);
        // Releases take effect without a frame. One pick-up call drives both the press and the
        // hold field.
        Assert.False(f.Input.grenadeHold || f.Input.selectNextPress || f.Input.usePress || f.Input.useHold);
    }

    [Fact]
    public void A_restarting_player_gets_no_fire_or_crouch_but_the_buttons_stay_latched()
    {
        using var f = new LevelFixture();
        f.Input.Fire_UI(true);
        f.Input.Crouch_UI(true);
        f.H.Frame();
        // The buttons stay down while the player restarts. The requests and the stick's movement
        // are suppressed, then come back without a new press because the latches were not cleared.
        f.Player.restarting = true;
        f.Push(0f, 1f);
        f.H.Frame();
        Assert.False(f.Input.fireHold || f.Input.crouchHold);
        Assert.Equal(0f, f.Input.moveY);
        f.Player.restarting = false;
        f.H.Frame();
        Assert.True(f.Input.fireHold && f.Input.crouchHold);
        Assert.Equal(1f, f.Input.moveY);
    }

    [Fact]
    public void A_second_slow_motion_request_moves_the_end_of_the_window()
    {
        using var f = new LevelFixture();
        f.Input.allowSlomoEffetct(true, 3f);
        f.H.RunRealSeconds(2f);
        // The second request at 2 seconds moves the end from 3 to 5 seconds. The window is
        // therefore still open at 4.5 and closed at 5.1; adding the durations would have kept it
        // open until 6.
        f.Input.allowSlomoEffetct(true, 3f);
        f.H.RunRealSeconds(2.5f);
        Assert.True(f.Input.canSlowMotion);
        f.H.RunRealSeconds(0.6f);
        Assert.False(f.Input.canSlowMotion);
        Assert.False(f.Input.bulletTimePress);
    }

    [Fact]
    public void Asking_for_no_slow_motion_closes_the_window_without_a_status_check()
    {
        using var f = new LevelFixture();
        f.Input.allowSlomoEffetct(true, 3f);
        // With the level already failed, a status check after the window closed would have four
        // real seconds to bring up the failed panel.
        f.Manager.gameState = Zolta.Game.GameState.Failed;
        f.Input.allowSlomoEffetct(false, 3f);
        Assert.False(f.Input.bulletTimePress);
        f.H.RunRealSeconds(4f);
        Assert.False(f.FailedPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "AK47")]
    [InlineData(false, "")]
    public void The_kit_reticle_switch_shows_or_hides_the_pick_up_panel_with_the_item_name(bool usable, string item)
    {
        using var f = new LevelFixture();
        f.Player.currentItemText = item;
        // The argument has the opposite sense of the panel: false, an item in reach, shows it, and
        // true hides it.
        f.Player.SetReticle(!usable);
        Assert.Equal(usable, f.PickUpPanel.ActiveSelf);
        Assert.Equal(item, f.ItemLabel.Text);
    }
}
