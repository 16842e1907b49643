using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// The gameplay scene: the player, the saved level (an inactive root until the gameplay controller
/// activates it; the other levels' slots stay empty), the referee, the HUD with its touch controls and the level panels, the ad
/// objects, and the sky, sun and fog of the level's setting.
/// </summary>
public static class ZoltaGameScene
{
    public const string Name = GameplayController.SceneName;

    [SceneBuilder(Name)]
    static void BuildScene() => Build();

    /// <summary>Builds the scene's objects; returns the HUD pieces for callers that want to look inside.</summary>
    public static LevelHud Build()
    {
        GameData.Create();
        // Started straight into a level, the game still has its sounds.
        if (SoundController.Instance == null) SoundController.Create();

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 1.05f;
        FpsKitFactory.EnsureImpactEffects();
        new SceneObject("OffScreenIndicator").AddComponent<OffScreenIndicator>();

        // Made before the player so the look pad's movement reaches the smooth look in the same frame.
        var lookDrag = new SceneObject("LookDrag").AddComponent<DragHandeler>();
        var rig = FpsKitFactory.CreatePlayer(Vector3.Zero, Quaternion.Identity);
        var player = rig.Root;
        var input = player.AddComponent<InputControl>();
        var desktop = player.AddComponent<DesktopControls>();
        var guns = player.AddComponent<GunDataManager>();
        var autoShoot = player.AddComponent<AutoShootScript>();
        autoShoot.rayShooter = rig.Camera.SceneObject;
        input.autoShoot = autoShoot;
        WeaponPickupFactory.InstallDropTemplates(rig.Weapons);
        BulletCameraAssist.Build(rig.Weapons, rig.Camera);

        var levelsRoot = new SceneObject("Levels");
        // Only the level that will be played is built; the others' slots stay empty.
        var levels = LevelBuilder.BuildSelected(SavedProgress.SelectedLevel, levelsRoot.Transform);

        var hud = LevelHudBuilder.Build();
        WireControls(hud, input, desktop, guns, rig, lookDrag);

        var managerObj = new SceneObject("GameManager");
        var manager = managerObj.AddComponent<GameManager>();
        manager.playerRoot = player.Transform;
        manager.levelsRoot = levelsRoot.Transform;
        manager.hudRoot = hud.HudCanvas.Transform;

        var controller = new SceneObject("GameplayController").AddComponent<GameplayController>();
        controller.TargetTxt = hud.TargetTxt;
        controller.ScoreTxt = hud.ScoreTxt;
        controller.PlayerHealthBar = hud.PlayerHealthBar;
        controller.Player = player.Transform;
        controller._levelObjectivePanel = hud.ObjectivePanel;
        controller._levelComplete = hud.CompletePanel;
        controller._levelFailed = hud.FailedPanel;
        controller._levelPaused = hud.PausePanel;
        controller._rateUsPanel = hud.RateUsPanel;
        controller.changeGun = hud.ChangeGun;
        controller.AllLevels = levels;
        var hit = new SceneObject("DamageSound", player.Transform).AddComponent<AudioSource>();
        hit.Clip = SoundBank.Get("hurt");
        hit.SpatialBlend = 0f;
        controller.demagesound = hit;
        WirePanels(hud, controller);
        // The slider starts where the player left it (the label follows the stored value when the panel opens).
        hud.SensitivitySlider.SetValueWithoutNotify(GameSettings.Sensitivity);

        desktop.controller = controller;
        desktop.autoShoot = autoShoot;
        desktop.cameraControl = rig.CameraControl;
        SubtitleOverlay.Build();
        var options = OptionsScreenBuilder.Build();
        hud.Options = options;
        hud.PauseOptions.OnClick.AddListener(options.Show);
        desktop.modalPanels = new[] { hud.ObjectivePanel, hud.CompletePanel, hud.FailedPanel, hud.PausePanel, hud.RateUsPanel, options.panel };
        desktop.resultPanels = new[] { hud.CompletePanel, hud.FailedPanel };
        // The pad works the panels; B resumes from the pause.
        new SceneObject("Pad Navigator").AddComponent<PadNavigator>().back = () =>
        {
            if (hud.PausePanel.ActiveSelf) controller.GamePause();
        };

        AdsSceneKit.AddAdsController();
        AdsSceneKit.AddBannerController();
        AdsSceneKit.AddBannerOnScreen(show: false);

        ApplyAmbience(levels, sun);
        return hud;
    }

    static void WireControls(LevelHud hud, InputControl input, DesktopControls desktop, GunDataManager guns, FpsRig rig, DragHandeler look)
    {
        var c = hud.Controls;
        ShooterControls.Wire(c, input, desktop, look, rig.Look);
        input.ItemPickUpObj = hud.PickUpPanel;
        input.ItemInfoTxt = hud.ItemInfoTxt;

        guns.GunImage = hud.GunImage;
        guns.GunBullets = hud.GunBullets;
        guns.grenadesTxt = hud.GrenadesTxt;
        guns.GrenadeBtnObj = c.Grenade.SceneObject;
        guns.GunIcons = LevelArt.Guns;
        guns.Weapons = rig.Weapons;
        // Shown once the store's keys say grenades are owned.
        c.Grenade.SceneObject.SetActive(false);
    }

    static void WirePanels(LevelHud hud, GameplayController controller)
    {
        hud.Controls.Pause.BindTap(controller.GamePause);
        hud.PauseResume.OnClick.AddListener(controller.GamePause);
        hud.PauseHome.OnClick.AddListener(controller.OnHomePressed);
        hud.CompleteHome.OnClick.AddListener(controller.OnHomePressed);
        hud.CompleteReplay.OnClick.AddListener(controller.OnReplayPressed);
        hud.CompleteContinue.OnClick.AddListener(controller.OnContinueePressed);
        hud.FailedHome.OnClick.AddListener(controller.OnHomePressed);
        hud.FailedReplay.OnClick.AddListener(controller.OnReplayPressed);
        hud.RateLater.OnClick.AddListener(controller.rateUsPanel_Off);
        hud.RateNow.OnClick.AddListener(() =>
        {
            FbLogger.Instance().RateUS();
            controller.rateUsPanel_Off();
        });
    }

    /// <summary>The sky, fog and sun of the setting of the level that will be played.</summary>
    static void ApplyAmbience(LevelDesing[] levels, Light sun)
    {
        int index = SavedProgress.SelectedLevel;
        if (index < 0 || index >= levels.Length || levels[index] == null || !levels[index].LevelObj.IsAlive()) return;
        var root = levels[index].LevelObj.GetComponent<LevelRoot>();
        if (root?.Layout != null) LevelAmbience.Apply(root.Layout.Setting, sun);
    }
}
