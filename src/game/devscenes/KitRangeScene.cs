using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// A firing range for trying the player kit by hand: walk, look, every weapon, reload, sniper zoom,
/// grenades, barrels, a mine, kit soldiers that shoot back, pickups, and a button that shows an ad.
/// Driven by the same on-screen controls and desktop keys as a level.
/// </summary>
public static class KitRangeScene
{
    public const string Name = "KitRange";

    [SceneBuilder(Name)]
    static void BuildScene() => Build();

    public static FpsRig Build()
    {
        if (SoundController.Instance == null) SoundController.Create();
        var lookDrag = new SceneObject("LookDrag").AddComponent<DragHandeler>();
        var rig = FpsKitRange.Build();
        var input = rig.Root.AddComponent<InputControl>();
        var desktop = rig.Root.AddComponent<DesktopControls>();
        new SceneObject("OffScreenIndicator").AddComponent<OffScreenIndicator>();

        var canvas = TouchLayout.CreateCanvas();
        var c = TouchLayout.AddShooterControls(canvas);
        ShooterControls.Wire(c, input, desktop, lookDrag, rig.Look);
        c.Pause.SceneObject.SetActive(false);
        input.ItemPickUpObj = c.PickUp.SceneObject;
        c.PickUp.SceneObject.SetActive(false);

        var ui = Ui.Canvas("RangeUi", 12);
        var strip = Ui.Box("Caption", ui.Transform, Ui.TopCentre, new Vector2(0f, 16f), new Vector2(760f, 64f), UiPalette.Strip, Sprite.Named("rounded"));
        var caption = Ui.FillText("Text", strip.Transform, "FIRING RANGE  ·  Q next weapon  ·  RMB zoom  ·  G grenade  ·  shoot the red barrels",
            22f, TextAnchor.MiddleCenter, Color.White, bold: true);
        caption.Wrap = true;
        var ammo = Ui.Text("Ammo", ui.Transform, Ui.BottomCentre, new Vector2(0f, -40f), new Vector2(420f, 50f), "", 30f,
            TextAnchor.MiddleCenter, UiPalette.LevelGold, bold: true);
        ammo.SceneObject.AddComponent<RangeAmmoLabel>().weapons = rig.Weapons;
        var ad = Ui.PanelButton("ShowAd", ui.Transform, "SHOW AD", UiPalette.LevelBlue, Ui.TopLeft, new Vector2(30f, 30f), new Vector2(200f, 64f));
        ad.OnClick.AddListener(() => Monotization.ShowAds(true));

        AdsSceneKit.AddAdsManager();
        AdsSceneKit.AddAdsController().SceneObject.AddComponent<RangeAds>();
        return rig;
    }
}

/// <summary>Asks for ads as the range opens, so the ad button has one to show.</summary>
public sealed class RangeAds : Component
{
    public override void Start() => Monotization.LoadAds();
}

/// <summary>Shows the current weapon's name, clip and reserve on the range.</summary>
public sealed class RangeAmmoLabel : Component
{
    public PlayerWeapons weapons;
    Label _label;
    int _clip = -1, _reserve = -1, _index = -1;

    public override void Start() => _label = GetComponent<Label>();

    public override void Update()
    {
        if (_label == null || !weapons.IsAlive()) return;
        var w = weapons.CurrentWeaponBehavior;
        if (w == null) return;
        if (w.bulletsLeft == _clip && w.ammo == _reserve && weapons.currentWeapon == _index) return;
        _clip = w.bulletsLeft; _reserve = w.ammo; _index = weapons.currentWeapon;
        _label.Text = $"{w.displayName}   {_clip} / {_reserve}";
    }
}
