/*
 * Tests the consent flow through real scene loads: a splash scene holding the consent gate, the
 * consent scene with its dialog, and a scene that follows the answer. The constructor registers
 * all three and swaps in a two-entry build table; Dispose puts the saved table back. Each test
 * loads a scene, runs a few frames so its components can act, then checks the active scene, the
 * stored UserContest value or the opened links.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Ads;

public class ConsentTests : IDisposable
{
    readonly AdsFixture _f = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this copy holds the table as it was
    /// before the test replaced it.
    /// </summary>
    readonly string[] _savedTable = SceneRegistry.BuildTable.ToArray();

    public ConsentTests()
    {
        SceneRegistry.Register("AdsTest.Splash", () => AdsSceneKit.AddConsentGate());
        SceneRegistry.Register("AdsTest.AfterConsent", () => new SceneObject("after consent"));
        SceneRegistry.Register(ConsentScene.Name, ConsentScene.Build);
        // Order matters: an answer leads to build index 1, the second name. The consent scene is
        // registered but has no index here.
        SceneRegistry.SetBuildTable(new[] { "AdsTest.Splash", "AdsTest.AfterConsent" });
    }

    public void Dispose()
    {
        SceneRegistry.SetBuildTable(_savedTable);
        _f.Dispose();
    }

    string Scene => _f.Runner.Runtime.ActiveSceneName;

    void Tap(Button b)
    {
        var r = b.GetComponent<UIRect>().ScreenRect;
        // Taps the centre of the button's screen rectangle, so the click passes through the input
        // system instead of calling the handler directly.
        _f.Runner.Runtime.GetSystem<InputSystem>().Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        _f.Runner.Frames(3);
    }

    [Theory]
    [InlineData(null, "UserContest")]
    [InlineData(0, "UserContest")]
    [InlineData(1, "UserContest")]
    [InlineData(2, "AdsTest.Splash")]
    public void The_gate_sends_a_player_who_has_not_answered_to_the_consent_scene(int? stored, string expected)
    {
        // Null leaves the key unset, which must act like 0 and 1; of these cases only 2 stays on
        // the splash scene.
        if (stored is int v) Prefs.SetInt("UserContest", v);
        _f.Runner.LoadScene("AdsTest.Splash");
        _f.Runner.Frames(2);
        Assert.Equal(expected, Scene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_answer_is_recorded_and_leads_to_build_index_one_and_the_next_run_skips_the_dialog(bool accept)
    {
        _f.Runner.LoadScene("AdsTest.Splash");
        _f.Runner.Frames(2);
        Assert.Equal(ConsentScene.Name, Scene);
        var dialog = SceneObject.FindFirst<contestDialog>();
        Assert.True(dialog.panel.ActiveInHierarchy);

        Tap(accept ? dialog.okay : dialog.cancel);
        Assert.Equal(2, Prefs.GetInt("UserContest"));
        Assert.Equal("AdsTest.AfterConsent", Scene);

        // Next run: the gate lets the player through, and the dialog scene skips itself if reached.
        _f.Runner.LoadScene("AdsTest.Splash");
        _f.Runner.Frames(2);
        Assert.Equal("AdsTest.Splash", Scene);
        _f.Runner.LoadScene(ConsentScene.Name);
        // Fetched before the frames run, because they move on to the next scene and the panel is
        // still checked afterwards.
        var again = SceneObject.FindFirst<contestDialog>();
        _f.Runner.Frames(2);
        Assert.Equal("AdsTest.AfterConsent", Scene);
        Assert.False(again.panel.ActiveSelf);
    }

    [Fact]
    public void The_dialog_links_to_the_privacy_policy()
    {
        _f.Runner.LoadScene(ConsentScene.Name);
        _f.Runner.Frame();
        var privacy = SceneObject.Find("Privacy Policy").GetComponent<Button>();
        Tap(privacy);
        Assert.Equal(new[] { AdsConfig.privacyLink }, _f.Opened);
        Assert.Equal(ConsentScene.Name, Scene);
    }
}
