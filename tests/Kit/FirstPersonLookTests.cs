/*
 * Feeds pointer movement and recoil into the look component and reads back yaw, pitch and the
 * resulting transforms. Yaw turns the player root and pitch tilts the camera above it. The tests
 * that set no sensitivity rely on the default of 3, at which 100 pointer units give 30 degrees a
 * frame.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonLookTests
{
    [Theory]
    [InlineData(true, 1f, 3f)]
    [InlineData(true, 0.5f, 1.5f)]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0f, 0f)]
    public void Each_frame_the_view_turns_by_a_tenth_of_the_pointer_times_sensitivity_and_time_scale(bool aimAllowed, float timeScale, float expectedYaw)
    {
        using var s = new FirstPersonScene();
        s.Look.SetSensitivity(3f);
        s.Look.aimAllowed = aimAllowed;
        Time.TimeScale = timeScale;
        s.Look.SetPointer(new Vector2(10f, 0f));
        float before = s.Look.yaw;
        s.H.Frame();
        // Worked through for the first case: 10 x 0.1 x sensitivity 3 x time scale 1 gives 3
        // degrees; half the time scale gives 1.5.
        Assert.Equal(expectedYaw, MathX.DeltaAngle(before, s.Look.yaw), 3);
    }

    [Fact]
    public void Turning_right_turns_the_player_root_and_looking_up_tilts_only_the_camera_rig()
    {
        using var s = new FirstPersonScene();
        s.Look.SetPointer(new Vector2(300f, 100f)); // 90 degrees right, 30 up per frame
        s.H.Frame();
        // Clearing the pointer keeps later frames from turning the view further.
        s.Look.SetPointer(Vector2.Zero);
        var f = s.Rig.Root.Transform.Forward;
        Assert.Equal(1f, f.X, 3);
        Assert.Equal(0f, f.Y, 3);
        var view = s.Rig.Camera.Transform.Forward;
        Assert.Equal(MathF.Sin(30f * MathX.Deg2Rad), view.Y, 2);
    }

    [Theory]
    [InlineData(1000f, false, 80f)]
    [InlineData(-1000f, false, -70f)]
    [InlineData(1000f, true, -70f)]
    public void Pitch_stays_within_its_limits_and_inverts_on_request(float pointerY, bool invert, float expectedPitch)
    {
        using var s = new FirstPersonScene();
        s.Look.invertY = invert;
        // A pointer of 1000 asks for 300 degrees a frame, so the first frame already meets the
        // limit and the next two must hold it.
        s.Look.SetPointer(new Vector2(0f, pointerY));
        s.H.Frames(3);
        Assert.Equal(expectedPitch, s.Look.pitch, 3);
    }

    [Fact]
    public void Recoil_climbs_the_view_over_a_few_frames_and_waits_for_nothing_when_aiming_is_not_allowed()
    {
        using var s = new FirstPersonScene();
        s.Look.AddRecoil(3f, 0f);
        s.H.RunGameSeconds(0.5f);
        Assert.Equal(3f, s.Look.pitch, 1);

        s.Look.aimAllowed = false;
        // This kick must be dropped, not stored: if it were applied once aiming is allowed again,
        // the pitch would end near 6 instead of 3.
        s.Look.AddRecoil(3f, 0f);
        s.H.Frames(5);
        s.Look.aimAllowed = true;
        s.H.RunGameSeconds(0.5f);
        Assert.Equal(3f, s.Look.pitch, 1);
    }

    [Fact]
    public void A_player_placed_by_the_game_after_start_keeps_the_new_heading()
    {
        using var s = new FirstPersonScene();
        s.Rig.Root.Transform.Rotation = MathX.Euler(0f, -90f, 0f); // facing +X
        s.Look.SetPointer(new Vector2(100f, 0f));
        s.H.Frame();
        // The new heading counts as yaw 90, the opposite sign to the Euler angle, and the pointer
        // adds 30. A look component that kept its own old yaw would end at 30.
        Assert.Equal(120f, s.Look.yaw, 2);
    }
}
