/*
 * Builds the scene the level tests run in and keeps public references to what they touch. The
 * constructor writes the saved values, builds the objects inside H.Runtime.Build and runs one
 * frame, so a test receives a level that is already set up. From there a test drives it by Push,
 * which StickFeeder repeats into the joystick, by Kill, or by calling the controller and manager
 * directly, and reads results from Prefs, the panels and the recorders. A level index means the
 * same in Designs and in the mission's Levels.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Tests.Levels;

/// <summary>Records the ad requests the level sends by name to "AdsController".</summary>
public sealed class AdRequestRecorder : Component
{
    /// <summary>
    /// Requests arrive by method name, so the names below must stay as the game sends them. Calls
    /// are kept in the order they came, repeats included, so tests can count them.
    /// </summary>
    public readonly List<string> Calls = new();
    public void ShowAd() => Calls.Add("ShowAd");
    public void LoadAd() => Calls.Add("LoadAd");
    public void LoadAd_Rewards() => Calls.Add("LoadAd_Rewards");
}

/// <summary>Pushes the movement stick every frame the way the desktop controls do (and as early in the frame).</summary>
[RunOrder(FrameOrder.DeviceInput)]
public sealed class StickFeeder : Component
{
    /// <summary>
    /// Set by the fixture once the joystick exists; until then Update does nothing.
    /// </summary>
    public TouchJoystick Joystick;
    /// <summary>
    /// Kept until changed, so one push lasts over many frames, and (0, 0) is sent while nothing is
    /// pushed.
    /// </summary>
    public Vector2 Axis;
    public override void Update() => Joystick?.SetExternalAxis(Axis);
}

/// <summary>
/// A small gameplay scene: a twenty-level mission with rewards 100, 200, …, a root and start pose per level,
/// the kit's player with the input bridge (knife and pistol carried from the start), the
/// state manager, the gameplay controller and its panels, and an ad request recorder.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const int LevelCount = 20;
    public readonly HeadlessRunner H;
    /// <summary>
    /// Build fills these in, not the constructor's own body, so they cannot be readonly.
    /// </summary>
    public GameData Data;
    public GameManager Manager;
    public GameplayController Controller;
    public InputControl Input;
    public FpsPlayer Player;
    public SmoothLook Look;
    public PlayerWeapons Weapons;
    public GunDataManager Guns;
    public TouchJoystick Stick;
    public StickFeeder Feeder;
    public AdRequestRecorder Ads;
    public LevelObjective Objective;
    public SceneObject ObjectivePanel, CompletePanel, FailedPanel, PausePanel, RateUsPanel, ChangeGun, PickUpPanel, GrenadeButton;
    public SceneObject CompleteButton1, CompleteButton2, FailedButton1, FailedButton2;
    public Label TargetLabel, CompleteCash, FailedCash, SensLabel, ItemLabel, AmmoLabel, GrenadeLabel;
    public UIImage HealthBar, GunImage;
    public Slider SensSlider;
    public Sprite[] Icons;
    public LevelDesing[] Designs;
    public SoundController Sound;
    public RecordingAudioBackend Speaker => H.Runtime.GetSystem<AudioSystem>().Recorder;

    public static Mission TestMission(Func<int, Level> levelAt = null)
    {
        var levels = new Level[LevelCount];
        // A null from levelAt falls back to the default, so a test may replace just some levels.
        // Default index 3 reads "Objective 4", pays 400 and wants 3 kills.
        for (int i = 0; i < LevelCount; i++)
            levels[i] = levelAt?.Invoke(i) ?? new Level { objective = $"Objective {i + 1}", reward = 100 * (i + 1), target = 3 };
        return new Mission { name = "Test", description = "Test mission", Levels = levels };
    }

    /// <param name="selected">Saved "SelectedLevel".</param>
    /// <param name="totalLevels">Saved "TotalLevels" (not written when null).</param>
    /// <param name="prefs">Further keys written before the scene is built.</param>
    public LevelFixture(int selected = 0, int? totalLevels = null, Mission mission = null, Action<GameplayController> author = null,
        bool withSound = false, Action savedBefore = null, params (string key, int value)[] prefs)
    {
        // Order decides which value stays: savedBefore runs on fresh prefs, then selected and
        // totalLevels overwrite it, then the prefs pairs overwrite those. All are in place before
        // the scene is built, because the level set-up reads them.
        Prefs.OpenInMemory();
        savedBefore?.Invoke();
        H = new HeadlessRunner();
        Prefs.SetInt("SelectedLevel", selected);
        if (totalLevels.HasValue) Prefs.SetInt("TotalLevels", totalLevels.Value);
        foreach (var (key, value) in prefs) Prefs.SetInt(key, value);
        mission ??= TestMission();
        H.Runtime.Build(() =>
        {
            // Made before the rest of the scene, so the controller can find it during its set-up;
            // Sound stays null without withSound.
            if (withSound) Sound = SoundController.Create();
            Build(mission, author);
        });
        H.Frame();
    }

    void Build(Mission mission, Action<GameplayController> author)
    {
        // First in the frame, so a test's stick push reaches the input bridge in the next frame.
        Feeder = new SceneObject("StickFeeder").AddComponent<StickFeeder>();
        var dataObj = new SceneObject("GameData");
        Data = dataObj.AddComponent<GameData>();
        Data.Missions = new[] { mission };

        // The object takes the name the game sends its ad requests to; under another name the
        // recorder would hear nothing.
        new SceneObject(Monotization.AdsControllerName).AddComponent<AdRequestRecorder>();

        var levels = new SceneObject("Levels");
        Designs = new LevelDesing[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var root = new SceneObject($"Level{i + 1:00}", levels.Transform);
            root.SetActive(false);
            var start = new SceneObject("StartPose", root.Transform).Transform;
            // Places and turns differ per level, so a wrong pick shows: index 3 is at X 30 turned
            // 45 degrees, index 19 at X 190 turned 285.
            start.Position = new Vector3(i * 10f, 0f, 5f);
            start.Rotation = MathX.Euler(0f, i * 15f, 0f);
            Designs[i] = new LevelDesing { LevelObj = root, PlayerStartPose = start, SniperBullets = 8 };
        }

        var rig = FpsKitFactory.CreatePlayer(Vector3.Zero, Quaternion.Identity);
        var player = rig.Root;
        Player = rig.Player;
        Look = rig.Look;
        Weapons = rig.Weapons;
        Input = player.AddComponent<InputControl>();

        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        var ui = canvas.Transform;
        Stick = TouchLayout.AddJoystick(ui);
        // One joystick joins the two: the feeder writes to it and the input bridge reads from it.
        Feeder.Joystick = Stick;
        Input.Joystick = Stick;
        PickUpPanel = new SceneObject("PickUp", ui);
        PickUpPanel.SetActive(false);
        ItemLabel = new SceneObject("ItemInfo", PickUpPanel.Transform).AddComponent<Label>();
        Input.ItemPickUpObj = PickUpPanel;
        Input.ItemInfoTxt = ItemLabel;

        var gunsObj = new SceneObject("GunDataManager", ui);
        Guns = gunsObj.AddComponent<GunDataManager>();
        GunImage = new SceneObject("GunImage", ui).AddComponent<UIImage>();
        AmmoLabel = new SceneObject("GunBullets", ui).AddComponent<Label>();
        GrenadeLabel = new SceneObject("Grenades", ui).AddComponent<Label>();
        // Not a number, so a test can tell whether the game has written the label since.
        GrenadeLabel.Text = "authored";
        GrenadeButton = new SceneObject("GrenadeButton", ui);
        Icons = new Sprite[8];
        // The name carries the index, icon0 to icon7, so a test can tell which icon was chosen.
        for (int id = 0; id < 8; id++) Icons[id] = Sprite.Named($"icon{id}");
        Guns.GunImage = GunImage;
        Guns.GunBullets = AmmoLabel;
        Guns.grenadesTxt = GrenadeLabel;
        Guns.GrenadeBtnObj = GrenadeButton;
        Guns.GunIcons = Icons;

        TargetLabel = new SceneObject("Target", ui).AddComponent<Label>();
        HealthBar = new SceneObject("Health", ui).AddComponent<UIImage>();
        HealthBar.FillAmount = 1f;

        // Panel hands back an inactive object, so the component's labels and button are in place
        // before the set-up opens it.
        ObjectivePanel = Panel("Objective", ui);
        Objective = ObjectivePanel.AddComponent<LevelObjective>();
        Objective._objectiveTxt = new SceneObject("ObjectiveText", ObjectivePanel.Transform).AddComponent<Label>();
        Objective._rewardTxt = new SceneObject("RewardText", ObjectivePanel.Transform).AddComponent<Label>();
        Objective.CloseBtn = new SceneObject("Close", ObjectivePanel.Transform).AddComponent<Button>();
        var anim = ObjectivePanel.AddComponent<Animator>();
        anim.Controller = ObjectiveAnimController();

        CompletePanel = Panel("Complete", ui);
        var complete = CompletePanel.AddComponent<LevelComplete>();
        complete.CashReward = CompleteCash = new SceneObject("Cash", CompletePanel.Transform).AddComponent<Label>();
        complete.Button1 = CompleteButton1 = Panel("Home", CompletePanel.Transform);
        complete.Button2 = CompleteButton2 = Panel("Continue", CompletePanel.Transform);

        FailedPanel = Panel("Failed", ui);
        var failed = FailedPanel.AddComponent<LevelFailed>();
        failed.CashReward = FailedCash = new SceneObject("Cash", FailedPanel.Transform).AddComponent<Label>();
        failed.Button1 = FailedButton1 = Panel("Home", FailedPanel.Transform);
        failed.Button2 = FailedButton2 = Panel("Replay", FailedPanel.Transform);

        PausePanel = Panel("Pause", ui);
        var pause = PausePanel.AddComponent<LevelPause>();
        pause.senTxt = SensLabel = new SceneObject("Sens", PausePanel.Transform).AddComponent<Label>();
        pause.SenSlider = SensSlider = new SceneObject("Slider", PausePanel.Transform).AddComponent<Slider>();
        SensSlider.MinValue = 0.5f;
        SensSlider.MaxValue = 10f;
        // Added after the limits, so setting them cannot call the pause panel's handler.
        SensSlider.OnValueChanged.AddListener(pause.updateSliderValue);

        RateUsPanel = Panel("RateUs", ui);
        ChangeGun = Panel("ChangeGun", ui);

        Manager = new SceneObject("GameManager").AddComponent<GameManager>();

        var ctrlObj = new SceneObject("GameplayController");
        // The references below are filled after AddComponent, so the level set-up that reads them
        // must not run before this method is through; the constructor's frame comes after it.
        Controller = ctrlObj.AddComponent<GameplayController>();
        Controller.TargetTxt = TargetLabel;
        Controller.PlayerHealthBar = HealthBar;
        Controller.Player = player.Transform;
        Controller._levelObjectivePanel = ObjectivePanel;
        Controller._levelComplete = CompletePanel;
        Controller._levelFailed = FailedPanel;
        Controller._levelPaused = PausePanel;
        Controller._rateUsPanel = RateUsPanel;
        Controller.changeGun = ChangeGun;
        Controller.AllLevels = Designs;
        // Runs after the wiring, so what a test authors on the controller is not overwritten by
        // the lines above.
        author?.Invoke(Controller);

        Ads = SceneObject.Find(Monotization.AdsControllerName).GetComponent<AdRequestRecorder>();
    }

    static SceneObject Panel(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return o;
    }

    static AnimatorController ObjectiveAnimController()
    {
        var c = new AnimatorController();
        // A second state beside ObjectiveAnim lets a test tell that the animation was really
        // selected; with one state alone the check would prove little.
        c.AddState("Hidden");
        c.AddState("ObjectiveAnim", 1f, false);
        return c;
    }

    /// <summary>Holds the stick at this deflection from the next frame on.</summary>
    public void Push(float x, float y) => Feeder.Axis = new Vector2(x, y);

    public WeaponBehavior Weapon(int id) => Weapons.weaponOrder[id].GetComponent<WeaponBehavior>();

    /// <summary>Reports enemy deaths the way soldiers do.</summary>
    public void Kill(int n = 1)
    {
        // This only reports the deaths, through the static instance. It runs no frame, so to see
        // the win a test has to call CheckGameStatus or run the clock until the manager's delayed
        // check comes.
        for (int i = 0; i < n; i++) GameManager.instance.updateTerroristKills();
    }

    public void Dispose()
    {
        // The in-memory prefs are left as they are; the next fixture opens fresh ones.
        H.Dispose();
    }
}
