/*
 * Loads the gameplay scene by name in a headless runner and checks what it builds from the saved
 * level index: the level, objective panel, player pose, controls and weapon. Both tests fill the
 * in-memory prefs and register the game first, and only then load, because the load acts on the
 * saved index. The second test keeps running to compare the soldiers' positions before and after
 * the briefing closes.
 */
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>The gameplay scene as the game loads it.</summary>
public class ZoltaGameSceneTests
{
    static List<string> CaptureErrors(Action run)
    {
        var errors = new List<string>();
        void OnLine(LogLevel level, string text) { if (level >= LogLevel.Error) errors.Add(text); }
        Log.Line += OnLine;
        try { run(); }
        finally { Log.Line -= OnLine; }
        return errors;
    }

    /// <summary>
    /// One case per layout, so a new layout is covered by itself, but the fixed 20 in the test must
    /// then be changed with it.
    /// </summary>
    public static IEnumerable<object[]> EveryLevel() => Enumerable.Range(0, LevelLayouts.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_scene_plays_the_saved_level_with_the_player_on_its_start_pose(int levelIndex)
    {
        Prefs.OpenInMemory();
        Prefs.SetInt("SelectedLevel", levelIndex);
        GameEntry.Register();
        using var h = new HeadlessRunner();
        var errors = CaptureErrors(() =>
        {
            h.LoadScene(ZoltaGameScene.Name);
            h.Frames(5);
        });
        Assert.Empty(errors);
        var controller = SceneObject.FindFirst<GameplayController>();
        Assert.Equal(20, controller.AllLevels.Length);
        // Only the saved level is built, and it is the one in play.
        for (int i = 0; i < 20; i++) Assert.Equal(i == levelIndex, controller.AllLevels[i] != null);
        Assert.True(controller.AllLevels[levelIndex].LevelObj.ActiveSelf);
        // Counts level roots among all objects of the runtime, so a second level that was built
        // but not listed in AllLevels is found too.
        Assert.Single(h.Runtime.AllObjects.Where(o => o.GetComponent<LevelRoot>() != null));
        var level = GameData.Instance.getSelectedLevel(0, levelIndex);
        Assert.Equal(level.target.ToString(), controller.TargetTxt.Text);
        Assert.True(controller._levelObjectivePanel.ActiveSelf);
        var player = SceneObject.FindFirst<FpsPlayer>();
        var start = controller.AllLevels[levelIndex].PlayerStartPose.Position;
        // Compares X and Z only, so a change of height during the first five frames does not
        // matter.
        Assert.True(System.Numerics.Vector2.Distance(new(start.X, start.Z), new(player.Transform.Position.X, player.Transform.Position.Z)) < 0.5f);
        Assert.Same(GameManager.instance, FpsHooks.HealthSink);
        Assert.Equal(!level.isSniperLevel, SceneObject.FindFirst<InputControl>().Joystick.Activated);
        // Other levels are done here. A sniper level gets two more seconds before the rifle must
        // be in hand, with its magazine and reserve together matching the level's bullets.
        if (!level.isSniperLevel) return;
        h.RunGameSeconds(2f);
        var weapons = SceneObject.FindFirst<PlayerWeapons>();
        Assert.Equal(GunDataManager.SniperRifleId, weapons.currentWeapon);
        var rifle = weapons.CurrentWeaponBehavior;
        Assert.Equal(controller.AllLevels[levelIndex].SniperBullets, rifle.bulletsLeft + rifle.ammo);
    }

    [Fact]
    public void Soldiers_hold_still_and_hold_fire_while_the_briefing_is_read_and_go_about_their_rounds_once_it_closes()
    {
        Prefs.OpenInMemory();
        // The last level: followers alerted from the start come looking for the player.
        Prefs.SetInt(PrefKeys.SelectedLevel, 19);
        Prefs.SetInt(PrefKeys.TotalLevels, 20);
        GameEntry.Register();
        using var h = new HeadlessRunner();
        h.LoadScene(ZoltaGameScene.Name);
        h.Frame();
        var controller = SceneObject.FindFirst<GameplayController>();
        var soldiers = SceneObject.FindAll<TerroristAI>();
        // Without an alerted soldier, standing still would prove nothing.
        Assert.Contains(soldiers, s => s.isAlerted);
        var before = soldiers.Select(s => s.Transform.Position).ToArray();

        h.RunGameSeconds(15f);
        Assert.True(controller._levelObjectivePanel.ActiveSelf);
        // Full health after 15 s shows that no shot has hit the player.
        Assert.Equal(100f, GameManager.instance.playerHealth);
        for (int i = 0; i < soldiers.Length; i++)
            Assert.True(System.Numerics.Vector3.Distance(before[i], soldiers[i].Transform.Position) < 0.05f, $"{soldiers[i].Name} moved under the briefing");

        controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        h.RunGameSeconds(10f);
        // One soldier more than 3 units from his place under the briefing is enough; the index
        // ties each soldier to his saved position.
        Assert.Contains(soldiers, s => System.Numerics.Vector3.Distance(before[Array.IndexOf(soldiers, s)], s.Transform.Position) > 3f);
    }
}
