/*
 * Drives the main menu: which screen shows, which level is selected and what the player has
 * unlocked. OpenMenu hides the other screens at once and marks the new one, and Update then fades
 * it in and finally lets touches through. SelectLevel and the Unlocklevel methods both end in
 * Type, which restarts the sequence that types the objective and then shows the level, reward and
 * start panel. Progress lives in Prefs and is read through SavedProgress each time, so the saved
 * count must be written before the buttons are recoloured. Level indexes count from 0, while
 * purchase numbers and lock marker tags count from 1.
 */
using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Runs the main menu: one screen at a time fading in, back navigation, the mission and level texts,
/// level selection and purchase, the typed objective and the start panel.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>
    /// Also typed when a purchase fails for lack of cash or because the lock marker is not found.
    /// </summary>
    public const string LockedMessage = "You have to complete the previous level";
    /// <summary>
    /// Charged once per purchase, however many levels it opens.
    /// </summary>
    public const int LevelPrice = 200;
    public const string CutSceneName = "CutScene";

    public string currentMenu = "MainMenu";
    public SceneObject canvasObjRef;
    /// <summary>
    /// Opacity gained per second: at 2 a screen takes half a second to appear.
    /// </summary>
    public float changeSpeed = 2f;
    /// <summary>
    /// Screens are matched by their object's name; null entries are skipped.
    /// </summary>
    public CanvasGroup[] Menues = Array.Empty<CanvasGroup>();
    /// <summary>
    /// True from OpenMenu until the fade has finished and the screen accepts touches; while false,
    /// Update does nothing.
    /// </summary>
    public bool canChange;
    public CanvasGroup CurrentMenuCG;
    public Label DescriptionTxt;
    public Label LevelTxt;
    /// <summary>
    /// Seconds of waiting after each character, so at 0.5 a 20-letter objective takes about 10
    /// seconds.
    /// </summary>
    public float typingSpeed = 0.5f;
    public Label MissionTitleTxt;
    public Label MissionDescriptionTxt;
    public SceneObject GameStartPanel;
    public string levelDescription = "Hello world!";
    public Label ObjectiveTxt;
    public Label RewardTxt;
    public SceneObject settingsPanel;
    public SceneObject exitPanel;
    public SceneObject LevelParent;
    public List<Button> LevelButtons = new();
    public Sprite Locked, Unlocked;
    public SoundController soundController;
    /// <summary>
    /// Lock covers in level order: entry 0 belongs to level 1.
    /// </summary>
    public SceneObject[] levelHide = Array.Empty<SceneObject>();
    /// <summary>
    /// Counted from 0 and set for locked choices too; the label shows it plus one.
    /// </summary>
    public int currentLevel;

    /// <summary>Colour of a playable level's button; locked ones are grey.</summary>
    public static readonly Color UnlockedColour = Color.White;
    public static readonly Color LockedColour = new(0.5f, 0.5f, 0.5f, 1f);

    public override void Start()
    {
        // Level 1 is always open, on a fresh install too: the count is settled before the covers come off.
        if (Prefs.GetInt(PrefKeys.TotalLevels) < 1) Prefs.SetInt(PrefKeys.TotalLevels, 1);
        unlock2();
        // Found before OpenMenu and the other operations that play a click, since they stay silent
        // while this is null.
        soundController = SceneObject.FindFirst<SoundController>();
        if (soundController.IsAlive()) soundController.MenuMusicPlay();
        Monotization.LoadAds();
        Time.TimeScale = 1f;
        OpenMenu("MainMenu");
        if (!Prefs.TryGetInt(PrefKeys.SelectedLevel, out _)) Prefs.SetInt(PrefKeys.SelectedLevel, 0);
        // Must come before UpdateLevelsUI, which colours only the buttons gathered here.
        CollectLevelButtons();
        var mission = GameData.Instance.getSelectedMission(0);
        if (MissionTitleTxt != null) MissionTitleTxt.Text = mission.name;
        if (MissionDescriptionTxt != null) MissionDescriptionTxt.Text = mission.description;
        UpdateLevelsUI();
        // Each start of the menu selects the highest unlocked level, replacing the stored choice:
        // with 5 unlocked it selects index 4.
        SelectLevel(SavedProgress.UnlockedCount() - 1);
    }

    public override void Update()
    {
        if (!canChange || CurrentMenuCG == null) return;
        if (CurrentMenuCG.Alpha != 1f)
        {
            // The cap makes the opacity land on exactly 1, which the comparison above depends on
            // to end the fade. At 60 frames a second and speed 2 each frame adds about 0.033, so
            // it takes some 30 frames.
            CurrentMenuCG.Alpha = MathF.Min(1f, CurrentMenuCG.Alpha + Time.DeltaTime * changeSpeed);
            return;
        }
        // Touches reach a screen only from the frame after it is fully shown.
        CurrentMenuCG.Interactable = true;
        CurrentMenuCG.BlocksRaycasts = true;
        canChange = false;
    }

    bool HasSound => soundController.IsAlive();

    /// <summary>
    /// Name must equal the object name of an entry in Menues, because every entry that does not
    /// match is hidden. Reopening the current screen does not restart its fade, as its opacity is
    /// left as it was.
    /// </summary>
    public void OpenMenu(string Name)
    {
        if (HasSound) soundController.ButtonClickPlay();
        foreach (var cg in Menues)
        {
            if (cg == null) continue;
            if (cg.SceneObject.Name == Name)
            {
                currentMenu = Name;
                CurrentMenuCG = cg;
                canChange = true;
            }
            else
            {
                // The old screen goes without a fade and stops taking touches at once, so two
                // screens never respond together.
                cg.Alpha = 0f;
                cg.Interactable = false;
                cg.BlocksRaycasts = false;
            }
        }
    }

    /// <summary>
    /// Goes by currentMenu, the name OpenMenu last matched. A screen not listed here ignores back,
    /// so a new screen needs its own case.
    /// </summary>
    public void Back()
    {
        switch (currentMenu)
        {
            case "ExitMenu":
            case "LevelSelection":
            case "Settings":
                OpenMenu("MainMenu");
                break;
            case "MainMenu":
                OpenMenu("ExitMenu");
                break;
            case "Store":
                var store = SceneObject.FindFirst<StoreUIManager>();
                // The store has two depths: back leaves a category for the category list first,
                // and only from that list returns to the main menu.
                if (store.currentSubmenu != "Categories") store.OpenSubmenu("Categories");
                else OpenMenu("MainMenu");
                break;
        }
    }

    /// <summary>
    /// The level is not passed along here; SelectLevel or Buy has already stored it under
    /// SelectedLevel.
    /// </summary>
    public void PlayGame() => Scenes.Load(CutSceneName);

    public void OnButtonClick(string typeOfButton)
    {
        switch (typeOfButton)
        {
            case "MoreGames":
            case "Privacy":
                App.OpenURL("");
                break;
            case "Rateus":
                App.OpenURL(App.StoreLink(App.PackageIdentifier));
                break;
        }
    }

    /// <summary>The Options screen of the menu scene (set by the scene; may be absent).</summary>
    public OptionsScreen optionsScreen;

    public void optionsPanel_On()
    {
        if (soundController.IsAlive()) soundController.ButtonClickPlay();
        if (optionsScreen.IsAlive()) optionsScreen.Show();
    }

    public void settingsPanel_On()
    {
        if (HasSound) soundController.ButtonClickPlay();
        settingsPanel?.SetActive(true);
    }

    public void settingsPanel_Off()
    {
        if (HasSound) soundController.ButtonClickPlay();
        settingsPanel?.SetActive(false);
    }

    public void exitPanel_On() => exitPanel?.SetActive(true);

    public void exitPanel_Off() => exitPanel?.SetActive(false);

    public void quitApplication() => App.Quit();

    // ---- level selection ----

    void CollectLevelButtons()
    {
        // Emptied first so that collecting again does not double the list.
        LevelButtons.Clear();
        if (LevelParent == null) return;
        var t = LevelParent.Transform;
        // Child order is level order, and the last child is left out: 21 children give 20 entries.
        // A child without a Button adds null, which keeps the later indexes lined up with their
        // levels.
        for (int i = 0; i < t.ChildCount - 1; i++) LevelButtons.Add(t.GetChild(i).SceneObject.GetComponent<Button>());
    }

    public void UpdateLevelsUI()
    {
        for (int i = 0; i < LevelButtons.Count; i++)
        {
            var image = LevelButtons[i]?.GetComponent<UIImage>();
            // The index counts from 0, so with 3 unlocked the entries 0, 1 and 2 get the playable
            // colour.
            if (image != null) image.Color = i < SavedProgress.UnlockedCount() ? UnlockedColour : LockedColour;
        }
    }

    /// <summary>
    /// Destroys the covers of levels already open, stopping at the shorter of the unlocked count
    /// and the array. Buy only deactivates its markers instead.
    /// </summary>
    public void unlock2()
    {
        int unlocked = SavedProgress.UnlockedCount();
        for (int i = 0; i < unlocked && i < levelHide.Length; i++)
            if (levelHide[i] != null) SceneObject.Destroy(levelHide[i]);
    }

    /// <summary>
    /// Only a playable level is saved as the selection, so a locked one can be looked at without
    /// becoming the level to play. The index must exist in the game data even when locked, because
    /// the typing sequence reads its reward.
    /// </summary>
    public void SelectLevel(int lvl)
    {
        currentLevel = lvl;
        string message;
        bool playable = lvl >= 0 && lvl < SavedProgress.UnlockedCount();
        if (playable)
        {
            Prefs.SetInt(PrefKeys.SelectedLevel, lvl);
            message = GameData.Instance.getSelectedLevel(0, lvl).objective;
        }
        else message = LockedMessage;
        Type(message, playable);
    }

    void Type(string message, bool playable)
    {
        levelDescription = message;
        // Without this, an earlier message still being typed would go on adding its letters to the
        // same label.
        StopAllSequences();
        StartSequence(typeMyMessage(message, playable));
    }

    /// <summary>
    /// Buys level number <paramref name="number"/> for <see cref="LevelPrice"/> cash and selects level index
    /// <paramref name="lvl"/>. The unlocked count only grows, and a level already playable costs nothing,
    /// so a lock cover still on screen can never take back levels the player has.
    /// </summary>
    void Buy(int number, int lvl)
    {
        currentLevel = lvl;
        int unlocked = SavedProgress.UnlockedCount();
        // Number counts from 1 and is compared with a count: with 3 unlocked, number 3 is already
        // open and only gets selected, while number 4 goes on to the purchase.
        if (number <= unlocked)
        {
            HideMarker(number);
            SelectLevel(lvl);
            return;
        }
        if (SavedProgress.Cash() < LevelPrice)
        {
            Type(LockedMessage, false);
            return;
        }
        // Checked before anything is saved or charged, so a level whose marker is not found costs
        // the player nothing.
        var marker = SceneObject.FindWithTag(number.ToString());
        if (marker == null)
        {
            Log.Warning($"No lock marker tagged '{number}': level {number} not bought");
            Type(LockedMessage, false);
            return;
        }
        // Reached only when number is above the unlocked count, so the saved value can only rise.
        // Going from 2 to 5 opens levels 3, 4 and 5 for a single price.
        Prefs.SetInt(PrefKeys.TotalLevels, number);
        // Levels skipped over by this purchase are playable too: their covers go with it.
        for (int n = unlocked + 1; n <= number; n++) HideMarker(n);
        SavedProgress.AddCash(-LevelPrice);
        Prefs.SetInt(PrefKeys.SelectedLevel, lvl);
        // Has to follow the write to TotalLevels, since the colours are taken from the saved
        // count.
        UpdateLevelsUI();
        Type(GameData.Instance.getSelectedLevel(0, lvl).objective, true);
    }

    /// <summary>
    /// The tag is the level number as text. A marker that is not found is passed over, which lets
    /// Buy run through a range with gaps.
    /// </summary>
    static void HideMarker(int number)
    {
        var marker = SceneObject.FindWithTag(number.ToString());
        if (marker != null) marker.SetActive(false);
    }

    /// <summary>
    /// Each of these fixes the level number and leaves only the index as argument, the shape
    /// UnlockOperation hands out for buttons. A further level needs a method here and a case there.
    /// </summary>
    public void Unlocklevel1(int lvl) => Buy(1, lvl);
    public void Unlocklevel2(int lvl) => Buy(2, lvl);
    public void Unlocklevel3(int lvl) => Buy(3, lvl);
    public void Unlocklevel4(int lvl) => Buy(4, lvl);
    public void Unlocklevel5(int lvl) => Buy(5, lvl);
    public void Unlocklevel6(int lvl) => Buy(6, lvl);
    public void Unlocklevel7(int lvl) => Buy(7, lvl);
    public void Unlocklevel8(int lvl) => Buy(8, lvl);
    public void Unlocklevel9(int lvl) => Buy(9, lvl);
    public void Unlocklevel10(int lvl) => Buy(10, lvl);
    public void Unlocklevel11(int lvl) => Buy(11, lvl);
    public void Unlocklevel12(int lvl) => Buy(12, lvl);
    public void Unlocklevel13(int lvl) => Buy(13, lvl);
    public void Unlocklevel14(int lvl) => Buy(14, lvl);
    public void Unlocklevel15(int lvl) => Buy(15, lvl);
    public void Unlocklevel16(int lvl) => Buy(16, lvl);
    public void Unlocklevel17(int lvl) => Buy(17, lvl);
    public void Unlocklevel18(int lvl) => Buy(18, lvl);
    public void Unlocklevel19(int lvl) => Buy(19, lvl);
    public void Unlocklevel20(int lvl) => Buy(20, lvl);

    /// <summary>The purchase operation of level number n (1…20), for binding buy buttons.</summary>
    public Action<int> UnlockOperation(int number) => number switch
    {
        1 => Unlocklevel1, 2 => Unlocklevel2, 3 => Unlocklevel3, 4 => Unlocklevel4, 5 => Unlocklevel5,
        6 => Unlocklevel6, 7 => Unlocklevel7, 8 => Unlocklevel8, 9 => Unlocklevel9, 10 => Unlocklevel10,
        11 => Unlocklevel11, 12 => Unlocklevel12, 13 => Unlocklevel13, 14 => Unlocklevel14, 15 => Unlocklevel15,
        16 => Unlocklevel16, 17 => Unlocklevel17, 18 => Unlocklevel18, 19 => Unlocklevel19, 20 => Unlocklevel20,
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };

    /// <summary>
    /// Despite its name, isLocked is true when the level can be played: Type passes its playable
    /// flag, and true shows the start panel at the end.
    /// </summary>
    public IEnumerator typeMyMessage(string _message, bool isLocked)
    {
        if (DescriptionTxt != null) DescriptionTxt.Text = "";
        if (LevelTxt != null) LevelTxt.Text = "";
        if (RewardTxt != null) RewardTxt.Text = "";
        // The start panel stays away while the text is typed, so it cannot offer a level before
        // its objective is complete.
        if (GameStartPanel != null && GameStartPanel.ActiveInHierarchy) GameStartPanel.SetActive(false);
        foreach (char c in _message ?? "")
        {
            if (DescriptionTxt != null) DescriptionTxt.Text += c;
            yield return Wait.Seconds(typingSpeed);
        }
        if (LevelTxt != null) LevelTxt.Text = "Level: " + (currentLevel + 1);
        if (RewardTxt != null) RewardTxt.Text = GameData.Instance.getSelectedLevel(0, currentLevel).reward.ToString();
        GameStartPanel?.SetActive(isLocked);
        // Ends every sequence running on this component, not only this one, so it has to stay the
        // last step, and any other sequence started here would be cut off by it.
        StopAllSequences();
    }
}
