using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>The pieces of the gameplay HUD and panels that the scene wires to its components.</summary>
public sealed class LevelHud
{
    public Canvas HudCanvas, PanelCanvas;
    public TouchHud Controls;
    public Label TargetTxt, ScoreTxt;
    public UIImage PlayerHealthBar;
    public UIImage GunImage;
    public Label GunBullets, GrenadesTxt;
    public SceneObject ChangeGun;
    public UIImage ChangeGunArrow;
    /// <summary>The grenade count shown under the weapon box while the on-screen controls are hidden.</summary>
    public SceneObject GrenadeChip;
    public Label GrenadeChipCount;
    public HiddenControlsLayout HiddenLayout;
    public SceneObject PickUpPanel;
    public Label ItemInfoTxt;
    public SceneObject ObjectivePanel, CompletePanel, FailedPanel, PausePanel, RateUsPanel;
    public LevelObjective Objective;
    public LevelComplete Complete;
    public LevelFailed Failed;
    public LevelPause Pause;
    public Button ObjectiveClose;
    public OptionsScreen Options;
    public Button CompleteHome, CompleteReplay, CompleteContinue, FailedHome, FailedReplay, PauseResume, PauseHome, PauseOptions, RateNow, RateLater;
    public Slider SensitivitySlider;
}
