/*
 * Loads the gameplay scene headless on a level that holds one first-aid kit and follows that kit
 * through a refused and an accepted pickup. Preferences and scene registration come before the
 * load, and the objective panel is closed before the kit is tried.
 */
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Combat;

/// <summary>The first-aid kits the later levels place, in the real gameplay scene.</summary>
public class FirstAidPickupTests
{
    [Fact]
    public void A_kit_gives_health_back_up_to_the_maximum_shows_it_on_the_bar_and_goes_but_waits_while_health_is_full()
    {
        Prefs.OpenInMemory();
        Prefs.SetInt(PrefKeys.SelectedLevel, 10);
        Prefs.SetInt(PrefKeys.TotalLevels, 11);
        GameEntry.Register();
        using var h = new HeadlessRunner();
        h.LoadScene(ZoltaGameScene.Name);
        h.Frame();
        var controller = SceneObject.FindFirst<GameplayController>();
        controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
        h.Frame();
        // Single also fails when the level places no kit or a second one, so the rest of the test
        // knows which kit it handles.
        var kit = Assert.Single(SceneObject.FindAll<FirstAidPickup>());
        Assert.Equal(40, kit.amount);
        Assert.Equal(Zolta.TouchControls.OffScreenIndicator.Pickup, OffScreenIndicatorKind(kit));

        // At full health the kit stays where it is.
        kit.PickUpItem();
        h.Frame();
        Assert.True(kit.IsAlive());

        var player = SceneObject.FindFirst<FpsPlayer>();
        // The 30 damage is less than the kit's 40: 70 + 40 would be 110, so reading exactly 100
        // afterwards proves the cap as well as the healing.
        player.ApplyDamage(30f, null, false);
        h.Frame();
        Assert.Equal(70f, GameManager.instance.playerHealth);
        kit.PickUpItem();
        h.Frame();
        Assert.Equal(100f, player.hitPoints);
        Assert.Equal(100f, GameManager.instance.playerHealth);
        Assert.Equal(1f, controller.PlayerHealthBar.FillAmount, 3);
        Assert.False(kit.IsAlive());
    }

    static int OffScreenIndicatorKind(FirstAidPickup kit) =>
        SceneObject.FindFirst<Zolta.TouchControls.OffScreenIndicator>().KindOf(kit.Transform);
}
