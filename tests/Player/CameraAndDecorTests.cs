/*
 * Checks camera and decoration components by the rotation or position they reach after a known
 * number of frames. Every scene is built by hand in a fresh headless runner, and expected angles
 * follow from the screen size, the speed and the frame time set in the test. Components that turn
 * with time are separated from the rotor blades, which turn by a fixed step per frame.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Player;

/// <summary>The touch camera, the top-down follower and the spinners.</summary>
public class CameraAndDecorTests
{
    /// <summary>
    /// Compares by the angle between the two rotations, so rounding in single quaternion components
    /// does not matter below 0.05 degrees.
    /// </summary>
    static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathX.Angle(expected, actual) < 0.05f, $"off by {MathX.Angle(expected, actual)} degrees");

    [Fact]
    public void A_drag_turns_yaw_by_half_a_turn_per_screen_width_and_roll_by_a_quarter_per_screen_height()
    {
        using var h = new HeadlessRunner();
        Screen.SetSize(800, 400);
        var cam = new SceneObject("Camera");
        cam.Transform.Rotation = MathX.Euler(20, 30, 0);
        var r = cam.AddComponent<RotateCameraOnTouch>();
        h.Frame();
        // The starting rotation of (20, 30, 0) is discarded: the component imposes its own angles,
        // which begin at zero.
        AssertRotation(Quaternion.Identity, cam.Transform.Rotation);

        Input.System.Drag(new Vector2(100, 100), new Vector2(500, 300), 4);
        // The drag covers 400 of 800 pixels across, giving 400 / 800 * 180 = 90 degrees, and 200
        // of 400 pixels up, giving 200 / 400 * 90 = 45. Despite the name, xAngle is applied about
        // Y and yAngle about Z.
        Assert.Equal(90f, r.xAngle, 3);
        Assert.Equal(45f, r.yAngle, 3);
        AssertRotation(MathX.Euler(0, 90, 45), cam.Transform.Rotation);

        // The next touch continues from where the last one left off.
        Input.System.Drag(new Vector2(400, 200), new Vector2(200, 200), 2);
        // Moving 200 pixels left subtracts 200 / 800 * 180 = 45 from the earlier 90.
        Assert.Equal(45f, r.xAngle, 3);
        Assert.Equal(45f, r.yAngle, 3);
    }

    [Fact]
    public void Only_the_first_finger_turns_the_touch_camera()
    {
        using var h = new HeadlessRunner();
        Screen.SetSize(800, 400);
        var r = new SceneObject("Camera").AddComponent<RotateCameraOnTouch>();
        h.Frame();
        var input = Input.System;
        input.QueueTouch(1, TouchPhase.Began, new Vector2(100, 100));
        h.Frame();
        input.QueueTouch(2, TouchPhase.Began, new Vector2(600, 100));
        h.Frame();
        input.QueueTouch(2, TouchPhase.Moved, new Vector2(200, 100));
        h.Frame();
        // The second finger moved 400 pixels left, which would have read as -90 had it counted.
        Assert.Equal(0f, r.xAngle, 3);
        input.QueueTouch(1, TouchPhase.Moved, new Vector2(500, 100));
        h.Frame();
        Assert.Equal(90f, r.xAngle, 3);
    }

    [Fact]
    public void The_top_down_camera_keeps_its_height_above_the_player_and_turns_with_the_heading()
    {
        using var h = new HeadlessRunner();
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(4, 1, -7);
        player.Transform.Rotation = MathX.Euler(0, 120, 0);
        var cam = new SceneObject("TopCam");
        cam.Transform.Position = new Vector3(0, 30, 0);
        cam.AddComponent<followw>().player = player.Transform;
        h.Frame();
        // X and Z are taken from the player, while Y is still the camera's 30, not 30 plus the
        // player's 1. The pitch of 90 looks straight down.
        Assert.Equal(new Vector3(4, 30, -7), cam.Transform.Position);
        AssertRotation(MathX.Euler(90, 120, 0), cam.Transform.Rotation);
    }

    [Fact]
    public void Rotate_spins_about_the_vertical_at_a_hundred_degrees_a_second_holding_its_tilt()
    {
        using var h = new HeadlessRunner(frameTime: 0.01f);
        var o = new SceneObject("Prop");
        o.Transform.EulerAngles = new Vector3(10, 0, 0);
        o.AddComponent<Rotate>();
        // 50 frames of 0.01 s make half a second, so 100 degrees a second gives 50.
        h.Frames(50);
        AssertRotation(MathX.Euler(10, 50, 0), o.Transform.Rotation);
    }

    [Theory]
    // spinner, speed, frames of 10 ms, local axis, expected degrees
    [InlineData("Rotate1", 90f, 100, 0f, 0f, 1f, 90f)]
    [InlineData("SimpleRotation", 45f, 200, 0f, -1f, 0f, 90f)]
    public void Speed_spinners_turn_about_their_own_axis_by_speed_times_time(string kind, float speed, int frames, float ax, float ay, float az, float degrees)
    {
        using var h = new HeadlessRunner(frameTime: 0.01f);
        var o = new SceneObject("Spinner");
        var start = MathX.Euler(0, 30, 0);
        o.Transform.Rotation = start;
        if (kind == "Rotate1") o.AddComponent<Rotate1>().speed = speed;
        else o.AddComponent<SimpleRotation>().speed = speed;
        h.Frames(frames);
        // Both rows reach 90 degrees: 90 * 1 s and 45 * 2 s. The turn is multiplied on the right
        // of the start rotation, which makes its axis local to the object.
        AssertRotation(start * MathX.AngleAxis(degrees, new Vector3(ax, ay, az)), o.Transform.Rotation);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    public void Rotor_blades_turn_a_fixed_step_every_frame_whatever_the_frame_time(float frameTime)
    {
        using var h = new HeadlessRunner(frameTime);
        var wing1 = new SceneObject("Wing1");
        var wing2 = new SceneObject("Wing2");
        var heli = new SceneObject("Heli").AddComponent<HelicopterWingsRotation>();
        heli.HeliCopterWing1 = wing1;
        heli.HeliCopterWing2 = wing2;
        // Three frames give 3 * 30 = 90 and 3 * 20 = 60 at either frame time. yAxisSpeed turns the
        // first wing about Z, and xAxisSpeed turns the second about X.
        heli.yAxisSpeed = 30;
        heli.xAxisSpeed = 20;
        h.Frames(3);
        AssertRotation(MathX.AngleAxis(90, Vector3.UnitZ), wing1.Transform.LocalRotation);
        AssertRotation(MathX.AngleAxis(60, Vector3.UnitX), wing2.Transform.LocalRotation);
    }
}
