/*
 * Drives the game headlessly across scene changes, once as a new player who only touches the
 * screen and once as a returning player whose consent is already saved. Both tests load the scene
 * at index 0 and then advance the runner until a named scene or object appears, so a step works
 * only on the state left by the one before it. Frames last 1/30 s here, and both journeys must end
 * with an empty error log.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

public class JourneyTests
{
    /// <summary>
    /// Gives true once the scene is active and false if the time limit passes first, so callers
    /// must assert it.
    /// </summary>
    static bool Reach(MenuFixture f, string scene, float seconds) => f.Runner.RunUntil(() => Scenes.ActiveName == scene, seconds);

    static SceneObject Path(string root, string path) => MenuFixture.Under(SceneObject.Find(root), path);

    [Fact]
    public void A_new_player_goes_from_the_first_scene_to_a_loaded_level_by_touch_alone()
    {
        using var f = new MenuFixture(1f / 30f);

        f.Runner.LoadScene(SceneRegistry.NameAt(0));
        Assert.True(Reach(f, ConsentScene.Name, 1f));
        f.Runner.Frame();
        f.Tap(Path("Consent Canvas", "Consent Panel/OK"));
        Assert.Equal(2, Prefs.GetInt("UserContest"));

        Assert.True(Reach(f, SceneRegistry.NameAt(1), 1f));
        Assert.True(Reach(f, MainMenuScene.Name, 6f));
        var ui = SceneObject.FindFirst<UIManager>();
        // A screen ignores touches until its fade has finished, so the tap has to wait for
        // Interactable.
        f.Runner.RunUntil(() => ui.CurrentMenuCG != null && ui.CurrentMenuCG.Interactable, 2f);
        f.Tap(Path("Menu Canvas", "MainMenu/Play Button"));
        Assert.Equal("LevelSelection", ui.currentMenu);
        f.Runner.RunUntil(() => ui.CurrentMenuCG != null && ui.CurrentMenuCG.Interactable, 2f);

        f.Tap(ui.LevelButtons[0]);
        var objective = GameData.Instance.Missions[0].Levels[0].objective;
        // The limit grows with the length of the objective: 40 characters allow 22 seconds.
        Assert.True(f.Runner.RunUntil(() => ui.GameStartPanel.ActiveInHierarchy, objective.Length * 0.5f + 2f));
        Assert.Equal(objective, ui.DescriptionTxt.Text);
        f.Tap(MenuFixture.Under(ui.GameStartPanel, "Play Button"));

        Assert.True(Reach(f, UIManager.CutSceneName, 1f));
        var cut = SceneObject.FindFirst<CutSceneController>();
        // The boarding at the base, then the forty-second flight and its fade.
        Assert.True(f.Runner.RunUntil(() => cut.jumpButton.ActiveInHierarchy, 55f));
        f.Runner.RunGameSeconds(0.5f);
        f.Tap(MenuFixture.Under(cut.jumpButton, "Button"));
        Assert.True(cut.openParachuteBtn.ActiveInHierarchy);
        f.Runner.RunGameSeconds(1.6f);
        f.Tap(MenuFixture.Under(cut.openParachuteBtn, "Button"));

        Assert.True(Reach(f, RemoveableScript.LandingScene, 40f));
        Assert.True(Reach(f, SceneRegistry.NameAt(4), 8f));
        Assert.Equal("ZoltaGame", Scenes.ActiveName);
        f.Runner.Frames(3);

        var levels = SceneObject.FindFirst<GameplayController>().AllLevels;
        // An empty slot counts as inactive, which passes at index 1 and up but fails at index 0.
        for (int i = 0; i < levels.Length; i++) Assert.Equal(i == 0, levels[i]?.LevelObj.ActiveSelf ?? false);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_returning_player_sees_the_first_scenes_loading_bar_and_then_the_menu()
    {
        using var f = new MenuFixture(1f / 30f);
        Prefs.SetInt("UserContest", 2);

        f.Runner.LoadScene(SceneRegistry.NameAt(0));
        // Two one-second steps of 17% have passed by 2.1 s and the third has not, hence 34% below.
        f.Runner.RunGameSeconds(2.1f);
        Assert.Equal(LoadingScenes.Splash, Scenes.ActiveName);
        Assert.Equal("34%", SceneObject.FindFirst<loding>().progressText.Text);

        Assert.True(Reach(f, MainMenuScene.Name, 3f));
        Assert.Empty(f.Errors);
    }
}
