/*
 * Pins down when things change in the insertion: the fade at 40 s, the jump button at 41 s, and
 * the steps of the jump after the tap. The tables hold times just before and after each change,
 * and each case plays a fresh scene up to its time and reads the state there. The other tests
 * follow the cameras frame by frame, open the parachute at different points of the jump, and
 * compare positions and saved values along the way. Times count from the take-off, as CutSceneRun
 * has played the boarding by then.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Cutscene;

/// <summary>The fixed intro, the jump and the parachute, second by second.</summary>
public class CutSceneTimelineTests
{
    static int ActiveCameras()
    {
        int n = 0;
        foreach (var c in SceneObject.FindAll<Camera>()) if (c.IsActiveAndEnabled) n++;
        return n;
    }

    /// <summary>
    /// The rows sit in pairs around a change: 39.9 and 40.1 around the start of the fade, 40.95 and
    /// 41.05 around the handover. RunTo stops on the frame nearest the time asked for, so such
    /// narrow margins need frames that are short beside them.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, bool> Intro => new()
    {
        // seconds, fade on, intro flight shown, helicopter at the drop point, jump button shown
        { 1f, false, true, false, false },
        { 39.9f, false, true, false, false },
        { 40.1f, true, true, false, false },
        { 40.95f, true, true, false, false },
        { 41.05f, false, false, true, true },
        { 60f, false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Intro))]
    public void The_intro_flies_forty_seconds_fades_for_one_and_hands_over_to_the_jump_button(
        float seconds, bool fade, bool introShown, bool atDropPoint, bool jumpShown)
    {
        using var run = new CutSceneRun(level: 2);
        run.RunTo(seconds);
        var c = run.Controller;
        Assert.Equal(fade, c.fadeImage.GetComponent<Animator>().GetBool("fade"));
        Assert.Equal(introShown, c.helicopter.ActiveSelf);
        // The intro switches between two views, so either camera may be the live one.
        Assert.Equal(introShown, c.helicopterCamera.ActiveSelf || c.camera1.ActiveSelf);
        // The drop helicopter is found by its tag, and the lookup gives null until the handover.
        Assert.Equal(atDropPoint, CutSceneRun.Helicopter != null);
        Assert.Equal(jumpShown, c.jumpButton.ActiveSelf);
        Assert.False(c.openParachuteBtn.ActiveSelf);
        Assert.Equal(1, ActiveCameras());
        if (atDropPoint)
        {
            Assert.True(CutSceneRun.Crew.GetBool("idle"));
            Assert.False(CutSceneRun.Crew.GetBool("jump"));
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Exactly_one_camera_looks_at_every_frame_from_the_first_to_the_landing()
    {
        using var run = new CutSceneRun();
        for (int frame = 0; run.Clock < 41.5f; frame++)
        {
            run.RunFor(run.Runner.FrameTime);
            Assert.True(ActiveCameras() == 1, $"{ActiveCameras()} cameras at {run.Clock:F2} s");
        }
        run.Controller.jumpNow();
        run.RunFor(2f);
        run.Controller.openParachuteButton();
        while (run.InCutScene && run.Clock < 80f)
        {
            run.RunFor(run.Runner.FrameTime);
            // Asked again because the frame just run may have left the scene, and the cameras of
            // the next one are not under test.
            if (run.InCutScene) Assert.Equal(1, ActiveCameras());
        }
    }

    /// <summary>
    /// "helifly" comes 0.4 s after the tap and the swap of bodies at 1.4 s, so the rows at 0.35 and
    /// 0.45, and at 1.35 and 1.45, enclose them.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, bool> Jump => new()
    {
        // seconds after the tap, "jump", "helifly", soldier in the door shown, free-falling body shown
        { 0f, true, false, true, false },
        { 0.35f, true, false, true, false },
        { 0.45f, true, true, true, false },
        { 1.35f, true, true, true, false },
        { 1.45f, true, true, false, true },
        { 5f, true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Jump))]
    public void The_jump_raises_jump_then_helifly_and_swaps_the_door_soldier_for_the_falling_body_after_1_4_seconds(
        float after, bool jump, bool helifly, bool inDoor, bool falling)
    {
        using var run = new CutSceneRun();
        run.RunTo(41.1f);
        run.Controller.jumpNow();
        // With 0 no frame is run, so the first row sees only what jumpNow sets by itself.
        run.RunFor(after);
        var heli = CutSceneRun.Helicopter;
        Assert.Equal(jump, CutSceneRun.Crew.GetBool("jump"));
        Assert.Equal(helifly, CutSceneRun.Crew.GetBool("helifly"));
        // Children are taken by position: on the helicopter 1 is the crew and 2 the soldier in the
        // door; on the flyer 0 is the falling body and 1 the one under the canopy. Reordering them
        // in the scene breaks these tests.
        Assert.Equal(inDoor, heli.Transform.GetChild(2).SceneObject.ActiveSelf);
        Assert.Equal(falling, CutSceneRun.Flyer.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(run.Controller.jumpButton.ActiveSelf);
        Assert.True(run.Controller.openParachuteBtn.ActiveSelf);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The times fall before "helifly", between it and the swap, shortly before the swap, and well
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.42f)]
    [InlineData(1.2f)]
    [InlineData(3f)]
    public void Opening_the_parachute_frees_the_body_at_once_whenever_it_is_tapped_and_an_unfinished_jump_just_stops(float after)
    {
        using var run = new CutSceneRun();
        run.RunTo(41.1f);
        var c = run.Controller;
        c.jumpNow();
        run.RunFor(after);
        // Kept in a variable because the tag lookup gives null once the parachute is open, while
        // the flyer's children are still to be checked.
        var flyer = CutSceneRun.Flyer;
        var body = flyer.Transform.GetChild(1).SceneObject;
        bool wasFalling = flyer.Transform.GetChild(0).SceneObject.ActiveSelf;
        c.openParachuteButton();

        Assert.False(c.openParachuteBtn.ActiveSelf);
        Assert.Null(CutSceneRun.Helicopter);
        Assert.Null(CutSceneRun.Flyer);
        Assert.False(flyer.ActiveSelf);
        // The body must be detached from the flyer, or it would be hidden along with it.
        Assert.Null(body.Transform.Parent);
        Assert.True(body.ActiveInHierarchy);
        float height = body.Transform.Position.Y;

        run.RunFor(2f);
        // The rest of the jump finds the helicopter gone and does nothing more.
        Assert.Equal(wasFalling, flyer.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(body.Transform.Position.Y < height - 5f, "the body falls under its canopy");
        Assert.Empty(run.Errors);
        Assert.True(run.RunUntilLanded());
        Assert.Equal(1, run.NextSceneLoads);
    }

    [Fact]
    public void The_fall_starts_where_the_jump_left_the_body_and_the_canopy_opens_where_the_fall_got_to()
    {
        using var run = new CutSceneRun();
        run.RunTo(41.1f);
        run.Controller.jumpNow();
        var jumper = CutSceneRun.Helicopter.Transform.GetChild(2);
        var faller = CutSceneRun.Flyer.Transform.GetChild(0);
        var leftDoorAt = jumper.Position;
        while (jumper.SceneObject.ActiveSelf && run.Clock < 45f)
        {
            // Read before each frame, so after the loop it holds the soldier's last place while
            // still shown.
            leftDoorAt = jumper.Position;
            run.RunFor(run.Runner.FrameTime);
        }
        // A frame of falling lies between the two.
        Assert.True(Vector3.Distance(leftDoorAt, faller.Position) < 0.6f, $"jump ended at {leftDoorAt}, fall starts at {faller.Position}");

        run.RunFor(1.5f);
        var fellTo = faller.Position;
        var body = CutSceneRun.Flyer.Transform.GetChild(1);
        run.Controller.openParachuteButton();
        // The canopy body must take over within half a metre of the falling one, so the change is
        // not seen as a leap.
        Assert.True(Vector3.Distance(fellTo, body.Position) < 0.5f);
        Assert.True(fellTo.Y < leftDoorAt.Y - 3f, "the body has dropped away from the helicopter before the canopy opens");
    }

    [Fact]
    public void Neither_the_time_scale_nor_any_saved_value_changes_on_the_way_down()
    {
        using var run = new CutSceneRun(level: 5);
        // Counted once the flight has begun, with SelectedLevel already stored, so only keys added
        // from here on make a difference.
        int keys = Prefs.Store.Count;
        run.RunTo(41.1f);
        run.Controller.jumpNow();
        run.RunFor(2f);
        run.Controller.openParachuteButton();
        Assert.True(run.RunUntilLanded());
        Assert.Equal(1f, Time.TimeScale);
        // Only the quick-start note that the flight has been seen is added.
        Assert.Equal(1, Prefs.GetInt("FlightSeen"));
        Assert.Equal(keys + 1, Prefs.Store.Count);
        Assert.Equal(5, Prefs.GetInt("SelectedLevel"));
    }
}
