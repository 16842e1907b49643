/*
 * Drives the scene from its first frame at the base, through the run, the door and the fade, to
 * the take-off and the jump button. Tests that pass atTheBase step the boarding themselves, and
 * their clock counts from the scene's load; the last test lets CutSceneRun play the boarding, so
 * its clock counts from the take-off. Loops advance one frame at a time where the moment of a
 * change or the number of live cameras matters, and carry a time limit so that a stuck scene fails
 * instead of hanging.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Cutscene;

/// <summary>The insertion's opening at the base: the commando runs to the parked helicopter and boards it, then the flight takes off.</summary>
public class BoardingTests
{
    static int ActiveCameras() => SceneObject.FindAll<Camera>().Count(c => c.IsActiveAndEnabled);

    [Fact]
    public void The_commando_runs_to_the_helicopter_boards_through_its_door_and_the_flight_then_takes_off_from_the_base()
    {
        using var run = new CutSceneRun(level: 3, atTheBase: true);
        var c = run.Controller;
        var parts = run.Runner.Runtime.AllObjects.First(o => o.Name == BaseBoarding.RootName);
        var move = parts.GetComponentInChildren<NPCPlayerMove>();
        var door = SceneObject.FindWithTag(NPCPlayerMove.DoorTag);
        // The rest positions of door and pad are taken before a frame has run, as later checks
        // measure movement against them.
        var doorRest = door.Transform.LocalPosition;
        var heli = c.helicopter.Transform;
        var pad = parts.Transform.Position;
        var fade = c.fadeImage.GetComponent<Animator>();

        run.RunFor(0.5f);
        Assert.True(move.player1.ActiveInHierarchy);
        Assert.True(move.player1.GetComponent<Animator>().GetBool("run"));
        Assert.False(move.player2.ActiveSelf);
        Assert.True(move.startCamera.ActiveSelf);
        Assert.False(c.camera1.ActiveSelf);
        Assert.False(c.FlightStarted);
        Assert.True(Vector3.Distance(heli.Position, pad) < 0.01f, "the helicopter waits on the pad");
        var runnerFrom = move.Transform.Position;

        // Running: the view stays on the base, the helicopter on its pad.
        float reached = -1f;
        // The door's Animator being switched on marks the arrival, timed to within a frame. If it
        // never happens, reached stays -1 and the range check after the loop fails.
        while (run.Clock < 10f && reached < 0f)
        {
            run.RunFor(run.Runner.FrameTime);
            Assert.Equal(1, ActiveCameras());
            if (door.GetComponent<Animator>().Enabled) reached = run.Clock;
        }
        Assert.True(reached > 1f && reached < 5f, $"the commando reached the door after {reached:F2} s");
        Assert.True(Vector3.Distance(runnerFrom, move.Transform.Position) > 5f, "he ran there over the pad");
        Assert.False(move.player1.GetComponent<Animator>().GetBool("run"));
        Assert.True(fade.GetBool("fade"));

        run.RunFor(BaseBoarding.DoorSeconds + 0.1f);
        Assert.True(Vector3.Distance(doorRest, door.Transform.LocalPosition) > 1f, "the door slid open");

        // Two seconds of fade, then he sits in the helicopter and it leaves with the flight's first view.
        while (!c.FlightStarted && run.Clock < reached + 3f)
        {
            // If the flight never starts, the loop gives up about 3 s after the arrival, which the
            // upper limit of 2.1 s below then rejects.
            run.RunFor(run.Runner.FrameTime);
            Assert.Equal(1, ActiveCameras());
        }
        // The fade lasts two seconds; the margins leave room for whole frames, as both moments are
        // only seen at the end of one.
        Assert.InRange(run.Clock - reached, 1.95f, 2.1f);
        Assert.True(move.player2.ActiveInHierarchy);
        Assert.False(move.player1.ActiveInHierarchy);
        Assert.False(fade.GetBool("fade"));
        Assert.True(c.camera1.ActiveSelf);
        Assert.False(move.startCamera.ActiveSelf);
        Assert.True(c.takeOff.GetBool(BaseBoarding.TakeOffParameter));
        Assert.True(c.introFlight.IsPlaying);

        run.RunFor(1f);
        Assert.True(Vector3.Distance(heli.Position, pad) > 5f, "the helicopter has left the pad");
        Assert.True(run.Clock < 8f, $"the boarding is short: {run.Clock:F1} s");
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3.5f)]
    public void A_skip_during_the_boarding_ends_it_with_the_flight_and_hands_over_to_the_jump(float skipAt)
    {
        using var run = new CutSceneRun(atTheBase: true);
        var c = run.Controller;
        run.RunFor(skipAt);
        c.SkipIntro();
        // The camera count is checked on every frame here, since a gap or overlap during the
        // handover would not show in the end state.
        while (run.Clock < skipAt + 6f)
        {
            run.RunFor(run.Runner.FrameTime);
            Assert.Equal(1, ActiveCameras());
        }
        Assert.True(c.jumpButton.ActiveSelf);
        Assert.False(c.boardingBase.ActiveSelf);
        Assert.False(c.camera1.ActiveSelf);
        Assert.False(c.introFlight.IsPlaying);
        Assert.False(c.fadeImage.GetComponent<Animator>().GetBool("fade"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_pilots_radio_counts_from_the_take_off_not_from_the_boarding()
    {
        using var run = new CutSceneRun(atTheBase: true);
        var radio = SceneObject.FindFirst<InsertionRadio>();
        // A hidden box counts as silence, so text left in it from an earlier call is not taken as
        // spoken.
        string Said() => radio.subtitles.box.ActiveSelf ? radio.subtitles.text.Text : "";
        while (!run.Controller.FlightStarted && run.Clock < 10f)
        {
            run.RunFor(run.Runner.FrameTime);
            Assert.DoesNotContain("wheels up", Said());
        }
        // The first call is due At seconds after the take-off. The test looks 0.2 s before that
        // and, after a further 0.4 s, 0.2 s past it, which also absorbs the frame in which the
        // take-off was noticed.
        run.RunFor(InsertionRadio.Calls[0].At - 0.2f);
        Assert.DoesNotContain("wheels up", Said());
        run.RunFor(0.4f);
        Assert.Contains("wheels up", Said());
    }

    [Fact]
    public void The_base_is_gone_with_the_intro_and_the_jump_comes_forty_one_seconds_after_the_take_off()
    {
        using var run = new CutSceneRun();
        var c = run.Controller;
        // The constructor has already played the boarding and stops trying at 30 s, so a boarding
        // that never ends fails here.
        Assert.InRange(run.BoardingSeconds, 2f, 8f);
        Assert.True(c.boardingBase.ActiveSelf);
        // Clock is still 0 at the take-off, so the intro and fade lengths can be used directly as
        // times to run to.
        run.RunTo(CutSceneController.IntroSeconds + CutSceneController.FadeSeconds - 0.1f);
        Assert.False(c.jumpButton.ActiveSelf);
        run.RunTo(CutSceneController.IntroSeconds + CutSceneController.FadeSeconds + 0.1f);
        Assert.True(c.jumpButton.ActiveSelf);
        Assert.False(c.boardingBase.ActiveSelf);
        Assert.Equal(1, ActiveCameras());
        Assert.Empty(run.Errors);
    }
}
