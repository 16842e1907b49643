/*
 * Loads the firing range scene as the game does and uses it through its on-screen controls: the
 * fire control must spend a round, and the ad button must bring up an interstitial.
 */
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Kit;

public class KitRangeSceneTests
{
    [Fact]
    public void The_firing_range_fires_from_the_on_screen_controls_and_its_ad_button_puts_up_an_ad()
    {
        Prefs.OpenInMemory();
        GameEntry.Register();
        using var h = new HeadlessRunner();
        // Taken before the scene loads, so errors logged while loading fail the test as well.
        int errors = Log.ErrorCount;
        h.LoadScene(KitRangeScene.Name);
        h.RunGameSeconds(1.5f);
        var input = SceneObject.FindFirst<InputControl>();
        var weapons = SceneObject.FindFirst<Zolta.FirstPersonKit.PlayerWeapons>();
        int clip = weapons.CurrentWeaponBehavior.bulletsLeft;
        input.Fire_UI(true);
        h.RunGameSeconds(0.6f);
        input.Fire_UI(false);
        Assert.True(weapons.CurrentWeaponBehavior.bulletsLeft < clip, "no shot left the gun");

        var ad = SceneObject.Find("ShowAd").GetComponent<Button>();
        // An interstitial becomes ready some time after the load, so the click waits for it;
        // clicking earlier could find nothing to show.
        Assert.True(h.RunUntil(() => Mediation.IsInterstitialReady(), 30f), "no interstitial became ready");
        ad.OnClick.Invoke();
        Assert.True(h.RunUntil(() => Mediation.IsAdShowing, 5f), "the ad card never showed");
        Assert.Equal(errors, Log.ErrorCount);
    }
}
