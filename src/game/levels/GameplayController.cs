using System.Collections;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// Directs the gameplay scene: picks the saved level, activates its content and places the player,
/// owns the target label, health bar and level panels, and books the result into saved progress.
/// </summary>
public sealed class GameplayController : Component
{
    public const string SceneName = "ZoltaGame";
    public const string MenuSceneName = "MainMenu";

    // Level indexes (0-based) whose completion asks for a rating.
    static readonly int[] RateUsLevels = { 1, 4, 7, 9, 12, 15 };

    public bool a = true;
    public AudioSource demagesound;
    public SoundController soundController;
    public int selectedLevelNumber;
    public bool ratedNow;
    public Label TargetTxt;
    public Label ScoreTxt;
    public UIImage PlayerHealthBar;
    public Transform Player;
    public Level _selectedLevel;
    public int SelectedLevel;
    public bool Testing;
    public SceneObject _tutorialPanel;
    public bool isTutorial;
    public SceneObject _levelObjectivePanel;
    public SceneObject _levelComplete;
    public SceneObject _levelFailed;
    public SceneObject _levelPaused;
    public SceneObject _rateUsPanel;
    public SceneObject changeGun;
    public bool gamePaused;
    public LevelDesing[] AllLevels = Array.Empty<LevelDesing>();

    // One payout per play: later status checks in the completed state only keep the panel up.
    [NoCopy] bool _completionBooked;

    public bool CompletionBooked => _completionBooked;

    [NoCopy] TerroristAI[] _heldForBriefing;

    public override void Awake()
    {
        if (!Prefs.HasKey(PrefKeys.Tutorial)) Prefs.SetString(PrefKeys.Tutorial, "NotDone");
        if (!Testing) SelectedLevel = SavedProgress.SelectedLevel;
        if (GameData.Instance.IsAlive()) _selectedLevel = GameData.Instance.getSelectedLevel(0, SelectedLevel);
        ShowLevelObjective();
        ActivateLevel(SelectedLevel);
    }

    public override void Start()
    {
        LevelPause.ApplySavedSensitivity(SceneObject.FindFirst<SmoothLook>());
        selectedLevelNumber = SavedProgress.SelectedLevel;
        var manager = GameManager.instance;
        if (!manager.IsAlive()) { Log.Error("GameplayController: no GameManager in the scene"); return; }
        manager.setCurrentLevel(_selectedLevel);
        soundController = SceneObject.FindFirst<SoundController>() ?? SoundController.Instance;
        if (soundController.IsAlive()) soundController.StopMusicPlay();
    }

    // ---- level set-up ----

    public void ActivateLevel(int sLevel)
    {
        for (int i = 0; i < AllLevels.Length; i++)
        {
            var design = AllLevels[i];
            if (design == null) continue;
            if (i != sLevel)
            {
                if (design.LevelObj.IsAlive()) design.LevelObj.SetActive(false);
                continue;
            }
            design.LevelObj.SetActive(true);
            HoldSoldiersForBriefing(design.LevelObj);
            if (Player.IsAlive() && design.PlayerStartPose.IsAlive())
            {
                Player.Position = design.PlayerStartPose.Position;
                Player.Rotation = design.PlayerStartPose.Rotation;
            }
            var level = GameData.Instance.getSelectedLevel(0, SelectedLevel);
            var input = SceneObject.FindFirst<InputControl>();
            if (input == null) { Log.Error("GameplayController: no InputControl in the scene"); return; }
            input.enableJoystick(!level.isSniperLevel);
            if (level.isSniperLevel)
            {
                var guns = SceneObject.FindFirst<GunDataManager>();
                if (guns == null) { Log.Error("GameplayController: no GunDataManager in the scene"); return; }
                guns.setWeapon(WeaponTable.SniperRifle.Number, design.SniperBullets);
            }
        }
    }

    // While the briefing is up the level's soldiers stand still and hold their fire: reading it costs
    // the player nothing, even where soldiers are alerted from the start and come looking for him.
    void HoldSoldiersForBriefing(SceneObject level)
    {
        if (!_levelObjectivePanel.IsAlive() || !_levelObjectivePanel.ActiveSelf) return;
        _heldForBriefing = level.GetComponentsInChildren<TerroristAI>();
        foreach (var ai in _heldForBriefing) ai.setFreez(true);
    }

    /// <summary>The briefing's close button: the soldiers go about their business and the change-gun hint shows.</summary>
    public void BriefingClosed()
    {
        if (_heldForBriefing != null)
            foreach (var ai in _heldForBriefing)
                if (ai.IsAlive()) ai.setFreez(false);
        _heldForBriefing = null;
        callingOfGunPointer();
    }

    public void ShowLevelObjective()
    {
        if (!_levelObjectivePanel.IsAlive()) return;
        _levelObjectivePanel.SetActive(true);
        _levelObjectivePanel.GetComponent<Animator>()?.Play("ObjectiveAnim");
        if (_selectedLevel == null) return;
        _levelObjectivePanel.GetComponent<LevelObjective>()?
            .setObjectivePanel(_selectedLevel.objective, _selectedLevel.reward.ToString(), SelectedLevel);
    }

    // ---- HUD driven by the game state manager ----

    public void updateTargetTxt(int t, int totalTarget)
    {
        if (TargetTxt != null) TargetTxt.Text = t.ToString();
    }

    public void updateScoreTxt(int score)
    {
        if (ScoreTxt != null) ScoreTxt.Text = score.ToString();
    }

    /// <summary>Health given back (a first-aid kit): the bar refills without the sounds of a hit.</summary>
    public void ShowHealedTo(float h)
    {
        if (PlayerHealthBar != null) PlayerHealthBar.FillAmount = MathX.Clamp01(h / 100f);
    }

    public void SetPlayerHealth(float h)
    {
        float f = MathX.Clamp01(h / 100f);
        demagesound?.Play();
        if (soundController.IsAlive()) soundController.dinoBiteSoundPlay();
        if (PlayerHealthBar != null) PlayerHealthBar.FillAmount = f;
        // The result waits for the kit's death: one point left is still a player in the fight.
        if (FpsPlayer.IsDeadAt(h))
        {
            if (soundController.IsAlive()) soundController.GameOverSound();
            LevelFailed();
        }
    }

    public void LevelFailed()
    {
        // Once the level is won the complete panel stands; a late hit does not cover it.
        if (_completionBooked) return;
        _levelFailed?.SetActive(true);
    }

    public void LevelCompleted()
    {
        if (_completionBooked)
        {
            _levelComplete?.SetActive(true);
            return;
        }
        _completionBooked = true;
        int t = SavedProgress.UnlockedCount();
        int s = SavedProgress.SelectedLevel;
        if (t - s == 1)
        {
            Prefs.SetInt(PrefKeys.TotalLevels, t + 1);
            int count = GameData.Instance.getSelectedMission(0).Levels.Length;
            if (Prefs.GetInt(PrefKeys.TotalLevels) >= count) Prefs.SetInt(PrefKeys.TotalLevels, count);
        }
        SavedProgress.AddCash(_selectedLevel?.reward ?? 0);
        if (Array.IndexOf(RateUsLevels, selectedLevelNumber) >= 0) rateUsPanel_On();
        if (soundController.IsAlive()) soundController.GameComplete();
        // Both result panels can be raised by a last hit after the final kill; the win is what stands.
        _levelFailed?.SetActive(false);
        _levelComplete?.SetActive(true);
    }

    // ---- panel buttons ----

    public void GamePause()
    {
        gamePaused = !gamePaused;
        if (gamePaused)
        {
            _levelPaused?.SetActive(true);
            if (a)
            {
                Monotization.ShowAds(true);
                a = false;
            }
            Time.TimeScale = 0f;
        }
        else
        {
            _levelPaused?.SetActive(false);
            Monotization.LoadAds();
            a = true;
            Time.TimeScale = 1f;
            var manager = GameManager.instance;
            // A level already won or lost keeps its result through a pause.
            if (manager.IsAlive() && manager.gameState == GameState.Paused) manager.gameState = GameState.Gameplay;
        }
    }

    public void OnHomePressed() => LeaveTo(MenuSceneName);

    public void OnReplayPressed() => LeaveTo(SceneName);

    public void OnContinueePressed()
    {
        int next = SavedProgress.SelectedLevel + 1;
        Prefs.SetInt(PrefKeys.SelectedLevel, next >= SavedProgress.UnlockedCount() ? 0 : next);
        LeaveTo(SceneName);
    }

    /// <summary>Scene loads keep the time scale; a level left from pause or slow motion must not start frozen.</summary>
    void LeaveTo(string scene)
    {
        Time.TimeScale = 1f;
        Scenes.Load(scene);
    }

    public void rateUsPanel_On() => _rateUsPanel?.SetActive(true);

    public void rateUsPanel_Off() => _rateUsPanel?.SetActive(false);

    public void callingOfGunPointer() => StartSequence(enableDisableGunPointer());

    IEnumerator enableDisableGunPointer()
    {
        changeGun?.SetActive(true);
        yield return Wait.Seconds(5f);
        changeGun?.SetActive(false);
    }
}
