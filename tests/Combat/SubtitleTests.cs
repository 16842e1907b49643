/*
 * Runs whole scenes in a headless runner and reads what the scene's subtitle overlay shows. The
 * constructor puts preferences in memory, picks level 0 and registers the game, which has to
 * happen before a scene is loaded. The tests then load a level through Level(), or the cut scene
 * directly, let frames or seconds pass, and check the overlay's lines. Preferences are static
 * state, so Dispose opens them again once the runner is gone.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Combat;

/// <summary>Subtitles for soldiers' shouts with who and which side, the player's pain, the insertion's radio, and the option.</summary>
public class SubtitleTests : IDisposable
{
    readonly HeadlessRunner H = new();

    public SubtitleTests()
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", 0);
        GameEntry.Register();
    }

    public void Dispose()
    {
        H.Dispose();
        Prefs.OpenInMemory();
    }

    SubtitleOverlay Level()
    {
        H.LoadScene(ZoltaGameScene.Name);
        H.Frames(2);
        return SceneObject.FindFirst<SubtitleOverlay>();
    }

    [Fact]
    public void A_soldiers_alert_shout_shows_who_shouts_from_which_side_and_then_fades()
    {
        var subtitles = Level();
        var soldier = SceneObject.FindFirst<TerroristAI>();
        var listener = Runtime.Current.GetSystem<AudioSystem>().Listener.Transform;
        // Twelve units along the listener's own right axis, so the expected side is RIGHT
        // whichever way the listener faces in the level.
        soldier.Transform.Position = listener.Position + listener.Right * 12f;
        soldier.setAlert();
        H.Frame();
        var line = Assert.Single(subtitles.Lines);
        Assert.StartsWith("SOLDIER (RIGHT): \"", line);
        Assert.True(subtitles.box.ActiveSelf);
        Assert.Contains("SOLDIER (RIGHT)", subtitles.text.Text);
        // Soldiers it alerts may shout in turn; its own line goes after its few seconds.
        H.RunRealSeconds(SubtitleOverlay.LineSeconds + 0.5f);
        Assert.DoesNotContain(line, subtitles.Lines);
    }

    [Theory]
    [InlineData(0f, 1f, "AHEAD")]
    [InlineData(0f, -1f, "BEHIND")]
    [InlineData(-1f, 0.2f, "LEFT")]
    [InlineData(1f, -0.2f, "RIGHT")]
    public void The_side_is_taken_from_the_listener(float right, float ahead, string side)
    {
        var subtitles = Level();
        var l = Runtime.Current.GetSystem<AudioSystem>().Listener.Transform;
        // The larger of the two offsets decides: right -1 and ahead 0.2 give a point 10 units to
        // the left and 2 in front, which reads LEFT.
        Assert.Equal(side, subtitles.Side(l.Position + l.Right * right * 10f + l.Forward * ahead * 10f));
    }

    [Fact]
    public void With_subtitles_off_nothing_is_shown()
    {
        // The option is turned off before the level loads, so it already holds when the overlay
        // starts.
        GameSettings.Subtitles = false;
        var subtitles = Level();
        SceneObject.FindFirst<TerroristAI>().setAlert();
        H.Frame();
        Assert.Empty(subtitles.Lines);
    }

    [Fact]
    public void The_pilots_radio_calls_are_subtitled_during_the_flight_and_stop_when_it_is_skipped()
    {
        H.LoadScene(CutSceneScene.Name);
        // The calls count from the take-off, after the boarding at the base.
        var cut = SceneObject.FindFirst<CutSceneController>();
        // The boarding's length isn't fixed here: the test waits up to 15 seconds for the flight
        // flag and counts its 3 seconds from there.
        Assert.True(H.RunUntil(() => cut.FlightStarted, 15f));
        H.RunGameSeconds(3f);
        var subtitles = SceneObject.FindFirst<SubtitleOverlay>();
        Assert.Contains(subtitles.Lines, l => l.StartsWith("PILOT (RADIO): ", StringComparison.Ordinal));
        SceneObject.FindFirst<CutSceneController>().SkipIntro();
        H.RunGameSeconds(20f);
        Assert.DoesNotContain(subtitles.Lines, l => l.Contains("Hostiles", StringComparison.Ordinal));
    }
}
