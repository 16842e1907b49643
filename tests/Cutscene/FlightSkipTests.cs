using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Cutscene;

/// <summary>Quick start: Skip on a flight already seen, Esc and Enter, the always-skip option.</summary>
public class FlightSkipTests
{
    static FlightSkip Skip => SceneObject.FindFirst<FlightSkip>();

    [Fact]
    public void A_first_flight_offers_no_skip_and_Esc_does_nothing_to_it()
    {
        using var run = new CutSceneRun();
        run.RunFor(2f);
        Assert.False(Skip.skipGroup.ActiveSelf);
        Input.System.QueueKey(Key.Escape, true);
        run.RunFor(0.1f);
        Assert.True(run.Controller.InIntro);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void After_one_flight_skip_goes_straight_to_the_jump(string how)
    {
        // From the scene's first frame: Skip is offered at the base already.
        using var run = new CutSceneRun(atTheBase: true);
        Prefs.SetInt("FlightSeen", 1);
        run.RunFor(3f);
        Assert.True(Skip.skipGroup.ActiveSelf);
        // Still at the base: the boarding walk is skipped along with the flight.
        var boarding = run.Controller.boardingBase;
        if (how == "button") run.Tap(Skip.skipButton.SceneObject);
        else
        {
            Input.System.QueueKey(Enum.Parse<Key>(how), true);
            run.RunFor(0.1f);
            Input.System.QueueKey(Enum.Parse<Key>(how), false);
        }
        Assert.False(run.Controller.InIntro);
        Assert.False(Skip.skipGroup.ActiveSelf);
        // The fade to the drop point, then the jump button, well before the forty seconds are up.
        run.RunFor(CutSceneController.FadeSeconds + 0.3f);
        Assert.True(run.Controller.jumpButton.ActiveSelf);
        Assert.True(run.Clock < 6f);
        Assert.True(boarding == null || !boarding.ActiveSelf, "the base is gone with the intro");
        run.Controller.jumpNow();
        run.RunFor(2f);
        run.Controller.openParachuteButton();
        Assert.True(run.RunUntilLanded());
    }

    [Fact]
    public void The_always_skip_option_starts_at_the_helicopter_over_the_drop_point()
    {
        using var run = new CutSceneRun(atTheBase: true);
        GameSettings.AlwaysSkipFlight = true;
        run.RunFor(CutSceneController.FadeSeconds + 0.3f);
        Assert.True(run.Controller.jumpButton.ActiveSelf);
        Assert.False(run.Controller.helicopter.ActiveSelf);
    }
}
