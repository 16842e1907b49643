/*
 * Builds the options card in code, then runs it as a component. OptionsScreenBuilder lays out one
 * page per tab and gives its toggles, choices and sliders a getter, a setter and a refresher
 * stored on the screen. A change runs from the control through the setter into GameSettings, Prefs
 * or Bindings, and the control then shows what the getter reads back. Build must come before Show,
 * which runs the refreshers because settings may have changed while the screen was hidden.
 * BeginRebind sets _capturing, and Update then sends input to Capture until a key is tried or the
 * wait is cancelled. The static Open and _closedFrame feed TookKeys.
 */
using System.Globalization;
using System.Numerics;
using Zolta.Engine;
using static Zolta.Content.Ui;
using static Zolta.Content.UiPalette;

namespace Zolta.Game;

/// <summary>
/// The "Options" screen, over the main menu's settings or the pause panel: tabs for look, sound, controls,
/// display, HUD, accessibility and assists. Every change is saved at once and applied where it acts. A key
/// button waits for the next key or mouse button; a key another action holds is refused and named.
/// Esc (or a pad's B) closes the screen, or cancels a key being waited for.
/// </summary>
public sealed class OptionsScreen : Component
{
    public const int SortOrder = 60;
    /// <summary>
    /// The order is a contract: Build makes one tab and page per name, then fills pages[0] to
    /// pages[6] by position. A new or moved name needs the matching Build call changed too.
    /// </summary>
    public static readonly string[] TabNames = { "LOOK", "SOUND", "CONTROLS", "DISPLAY", "HUD", "ACCESSIBILITY", "ASSISTS" };

    /// <summary>The open screen of the scene, if any (the pause and back keys leave it to close itself).</summary>
    public static OptionsScreen Open { get; private set; }

    /// <summary>
    /// The object that is switched on and off. This component sits on the canvas instead, so Update
    /// tests IsOpen before it reads any input.
    /// </summary>
    public SceneObject panel;
    public Label message;
    public SceneObject[] pages = Array.Empty<SceneObject>();
    public Button[] tabs = Array.Empty<Button>();
    /// <summary>
    /// Indexed by the number of the PlayAction, like keyLabels; entries are null until
    /// BuildControls fills them.
    /// </summary>
    public Button[] keyButtons = new Button[Bindings.ActionCount];
    public Label[] keyLabels = new Label[Bindings.ActionCount];
    /// <summary>Called after the screen closes (the opener takes focus back).</summary>
    public Action closed;

    /// <summary>
    /// One entry per toggle, choice or slider row. They only read settings and redraw, so running
    /// them never saves anything.
    /// </summary>
    [NoCopy] internal readonly List<Action> refreshers = new();
    /// <summary>
    /// The action whose next key is awaited; null when no rebind is going on.
    /// </summary>
    [NoCopy] PlayAction? _capturing;
    /// <summary>
    /// Becomes true once a frame has passed with no mouse button held since BeginRebind.
    /// </summary>
    [NoCopy] bool _mouseClear;
    [NoCopy] int _tab;
    /// <summary>
    /// Compared with Time.RealTimeSinceStartup; float.MaxValue keeps the message up until another
    /// replaces it.
    /// </summary>
    [NoCopy] float _messageUntil;
    [NoCopy] long _openedFrame;

    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;

    /// <summary>
    /// Static, so TookKeys can still answer for the rest of the frame after Hide has set Open to
    /// null.
    /// </summary>
    static long _closedFrame = -1;

    /// <summary>Open, or closed this frame: Esc and back belong to the screen, not to what lies under it.</summary>
    public static bool TookKeys => Open != null || (Runtime.Current != null && _closedFrame == Input.System.Frame);
    public int Tab => _tab;
    public PlayAction? WaitingForKey => _capturing;

    /// <summary>
    /// Does nothing when the panel has been destroyed. The tab from the last visit is kept, since
    /// _tab is not reset.
    /// </summary>
    public void Show()
    {
        if (!panel.IsAlive()) return;
        panel.SetActive(true);
        Open = this;
        _openedFrame = Input.System.Frame;
        _capturing = null;
        SetMessage("");
        ShowTab(_tab);
        // Comes last so that the rows show the settings as they are now, including changes made
        // elsewhere since the last visit.
        RefreshAll();
    }

    /// <summary>
    /// Open and _closedFrame are updated before the callback runs, so the opener already sees a
    /// closed screen while TookKeys still holds this frame's keys back.
    /// </summary>
    public void Hide()
    {
        _capturing = null;
        if (panel.IsAlive()) panel.SetActive(false);
        if (ReferenceEquals(Open, this)) Open = null;
        _closedFrame = Input.System.Frame;
        // Pushes sound and display options once more and, through ApplyDisplay, raises
        // GameSettings.Version.
        GameSettings.Apply();
        // A throwing callback is logged and goes no further; the screen is closed by then either
        // way.
        try { closed?.Invoke(); } catch (Exception e) { Log.Exception("options closed", e); }
    }

    /// <summary>
    /// Needs at least one page, because Math.Clamp throws when the upper bound (length less one)
    /// falls below zero. An index out of range picks the nearest end: 7 gives tab 6 of 0 to 6.
    /// </summary>
    public void ShowTab(int index)
    {
        _tab = Math.Clamp(index, 0, pages.Length - 1);
        for (int i = 0; i < pages.Length; i++)
        {
            if (pages[i].IsAlive()) pages[i].SetActive(i == _tab);
            if (i < tabs.Length && tabs[i].IsAlive())
                tabs[i].GetComponent<UIImage>().Color = i == _tab ? Olive : Dark;
        }
        // Changing tab gives up a pending rebind, and RefreshKeys then puts the key's name back in
        // place of "PRESS A KEY".
        _capturing = null;
        RefreshKeys();
    }

    /// <summary>
    /// A scene can go away without Hide being called; a leftover Open would keep TookKeys true. The
    /// identity check leaves Open alone if another screen has taken it.
    /// </summary>
    public override void OnDestroy()
    {
        if (ReferenceEquals(Open, this)) Open = null;
    }

    public void RefreshAll()
    {
        for (int i = 0; i < refreshers.Count; i++) refreshers[i]();
        RefreshKeys();
    }

    void RefreshKeys()
    {
        // While _capturing is null the comparison is false for every action, so all labels show
        // their bound keys in white.
        for (int i = 0; i < keyLabels.Length; i++)
        {
            if (keyLabels[i] == null) continue;
            keyLabels[i].Text = _capturing == (PlayAction)i ? "PRESS A KEY" : Bindings.Label((PlayAction)i);
            keyLabels[i].Color = _capturing == (PlayAction)i ? Gold : Color.White;
        }
    }

    /// <summary>Waits for the next key or mouse button for <paramref name="action"/>.</summary>
    public void BeginRebind(PlayAction action)
    {
        // Calling this again during a wait simply moves the wait to the new action.
        _capturing = action;
        // The click that chose the button is still down: wait for it to end before a mouse button counts.
        _mouseClear = false;
        // Zero seconds means no time limit, so the prompt lasts as long as the player takes.
        SetMessage($"Press a key or mouse button for {Bindings.Name(action).ToUpperInvariant()}. Esc cancels.", Muted, 0f);
        RefreshKeys();
    }

    public void ResetBindings()
    {
        Bindings.ResetToDefaults();
        _capturing = null;
        RefreshKeys();
        SetMessage("Every key is back to its default.", Green);
    }

    /// <summary>Binds the code to the action waited for; a clash is refused and shown.</summary>
    public bool TryRebind(PlayAction action, int code)
    {
        // Cleared before the attempt, so a refused key ends the wait as well and the player has to
        // click the button again.
        _capturing = null;
        // Three outcomes follow: true is bound; false with a conflict names the holder, as when R
        // is tried for Grenade while Reload has it; false without one means Bindings.Valid
        // rejected the code.
        bool ok = Bindings.TryBind(action, code, out var conflict);
        if (ok) SetMessage($"{Bindings.Name(action).ToUpperInvariant()} is now {Bindings.Label(code)}.", Green);
        else if (conflict != null)
            SetMessage($"{Bindings.Label(code)} is already {Bindings.Name(conflict.Value).ToUpperInvariant()}: choose another key, or change that one first.", Red);
        else SetMessage($"{Bindings.Label(code)} cannot be used.", Red);
        RefreshKeys();
        return ok;
    }

    /// <summary>
    /// Without a colour the text is muted, and without a time it lasts six seconds. Zero or less
    /// means no limit.
    /// </summary>
    void SetMessage(string text, Color? color = null, float seconds = 6f)
    {
        if (message == null) return;
        message.Text = text;
        message.Color = color ?? Muted;
        _messageUntil = seconds > 0f ? Time.RealTimeSinceStartup + seconds : float.MaxValue;
    }

    /// <summary>
    /// The order matters: messages expire first, the opening frame is then ignored, and a pending
    /// capture takes the input before the closing keys, so Esc during a capture cancels it and
    /// leaves the screen open.
    /// </summary>
    public override void Update()
    {
        if (!IsOpen) return;
        if (message != null && message.Text.Length > 0 && Time.RealTimeSinceStartup > _messageUntil) message.Text = "";
        // The key that opened the screen must not close it in the same frame.
        if (Input.System.Frame == _openedFrame) return;
        if (_capturing is PlayAction waiting)
        {
            Capture(waiting);
            return;
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Back) || Input.GetGamepadButtonDown(GamepadButton.East))
        {
            Hide();
            return;
        }
        // Shoulder buttons step through the tabs.
        if (Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) ShowTab((_tab + 1) % pages.Length);
        // Adding the length less one steps back without a negative remainder: from tab 0 of 7, (0
        // + 6) % 7 gives 6, the last tab.
        if (Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) ShowTab((_tab + pages.Length - 1) % pages.Length);
    }

    void Capture(PlayAction action)
    {
        // Tested before the key scan, so Esc never reaches TryRebind from here, even for pause.
        // ResetBindings is what gives Esc back to pause on this screen.
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East))
        {
            _capturing = null;
            SetMessage("");
            RefreshKeys();
            return;
        }
        // Stops short of Key.Back, which Bindings.Valid refuses. If two keys go down in one frame,
        // the lower number wins.
        for (int k = 1; k < (int)Key.Back; k++)
        {
            var key = (Key)k;
            if (!Input.GetKeyDown(key)) continue;
            // Left and right modifiers are folded into one code first, so the stored code and the
            // clash test both use the shared key.
            TryRebind(action, (int)Generic(key));
            return;
        }
        // Keys are scanned above this, so they can be bound at once, even while the choosing click
        // is still held.
        bool anyDown = false;
        for (int b = 0; b < InputSystem.MouseButtonCount; b++) anyDown |= Input.GetMouseButton(b);
        // All buttons must be up together for one frame before a press counts. Without this wait,
        // the click on the key button could bind itself.
        if (!_mouseClear)
        {
            _mouseClear = !anyDown;
            return;
        }
        for (int b = 0; b < InputSystem.MouseButtonCount; b++)
            if (Input.GetMouseButtonDown(b)) { TryRebind(action, Bindings.MouseBase + b); return; }
    }

    // Either shift works for sprint, whichever the player pressed to bind it.
    static Key Generic(Key k) => k switch
    {
        Key.LeftShift or Key.RightShift => Key.Shift,
        Key.LeftCtrl or Key.RightCtrl => Key.Ctrl,
        Key.LeftAlt or Key.RightAlt => Key.Alt,
        _ => k,
    };
}

/// <summary>Builds the Options screen on its own canvas; the opener calls <see cref="OptionsScreen.Show"/>.</summary>
public static class OptionsScreenBuilder
{
    static readonly Vector2 CardSize = new(1200f, 680f);
    /// <summary>
    /// ControlLeft plus ControlWidth is 860, the page width. Rows are 62 high and 74 apart, which
    /// leaves a gap of 12.
    /// </summary>
    const float RowTop = 104f, RowStep = 74f, RowHeight = 62f, LabelWidth = 400f, ControlLeft = 430f, ControlWidth = 430f;

    /// <summary>
    /// Returns the screen hidden, with toggle, choice and key captions still blank; the first Show
    /// fills them in.
    /// </summary>
    public static OptionsScreen Build(Transform parent = null)
    {
        var canvas = Canvas("Options Canvas", OptionsScreen.SortOrder, parent);
        // A narrow window scales the card by its width, so it never runs off the sides.
        canvas.SceneObject.AddComponent<CanvasFit>();
        var screen = canvas.SceneObject.AddComponent<OptionsScreen>();
        var card = Modal("Options", canvas.Transform, CardSize, "OPTIONS", out var root);
        screen.panel = root;
        // The menu's top banner stays up while Options is open: the card keeps below it.
        card.SceneObject.AddComponent<ClearOfBanner>();
        // Solid, so the screen underneath does not show through the text.
        card.GetComponent<UIImage>().Color = Panel.WithAlpha(1f);

        var tabs = new Button[OptionsScreen.TabNames.Length];
        var pages = new SceneObject[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // The lambda needs its own copy. It would otherwise share the loop variable, which
            // ends at 7, and every tab would open the last page after clamping.
            int index = i;
            tabs[i] = Button("Tab " + OptionsScreen.TabNames[i], card.Transform, OptionsScreen.TabNames[i], Dark, TopLeft,
                new Vector2(28f, RowTop + i * 72f), new Vector2(260f, 62f), fontSize: 24f);
            tabs[i].OnClick.AddListener(() => screen.ShowTab(index));
            // Pages start at the card's top edge, so RowTop leaves room for the title. Across, 320
            // + 860 = 1180 fits in the card's 1200.
            pages[i] = Node("Page " + OptionsScreen.TabNames[i], card.Transform, TopLeft, new Vector2(320f, 0f), new Vector2(860f, CardSize.Y)).SceneObject;
        }
        screen.tabs = tabs;
        screen.pages = pages;

        BuildLook(screen, pages[0].Transform);
        BuildSound(screen, pages[1].Transform);
        BuildControls(screen, pages[2].Transform);
        BuildDisplay(screen, pages[3].Transform);
        BuildHud(screen, pages[4].Transform);
        BuildAccessibility(screen, pages[5].Transform);
        BuildAssists(screen, pages[6].Transform);

        screen.message = Text("Message", card.Transform, BottomLeft, new Vector2(30f, -30f), new Vector2(880f, 64f), "", 24f, TextAnchor.MiddleLeft, Muted);
        screen.message.GetComponent<UIRect>().Pivot = new Vector2(0f, 1f);
        var back = Button("Back Button", card.Transform, "BACK", Gold, BottomRight, new Vector2(-30f, -26f), new Vector2(220f, 70f), "icon_back", 30f,
            new Color(0.18f, 0.11f, 0f, 1f));
        back.GetComponent<UIRect>().Pivot = new Vector2(1f, 1f);
        // The same path as Esc, so the options are applied and the opener's callback runs here
        // too.
        back.OnClick.AddListener(screen.Hide);
        root.SetActive(false);
        return screen;
    }

    // ---- pages ----

    static void BuildLook(OptionsScreen s, Transform p)
    {
        SliderRow(s, p, 0, "Mouse sensitivity", GameSettings.SensitivityMin, GameSettings.SensitivityMax, 0.5f,
            () => GameSettings.Sensitivity, SetSensitivity, v => v.ToString("0.0", CultureInfo.InvariantCulture));
        Toggle(s, p, 1, "Invert look up/down", () => GameSettings.InvertY, v => GameSettings.InvertY = v);
        SliderRow(s, p, 2, "Field of view", GameSettings.FieldOfViewMin, GameSettings.FieldOfViewMax, 1f,
            () => GameSettings.FieldOfView, v => GameSettings.FieldOfView = v, v => v.ToString("0", CultureInfo.InvariantCulture) + "°");
        // The list index is the reverse of the flag: 0 is HOLD (true) and 1 is TOGGLE (false).
        // Both lambdas have to agree on that.
        Choice(s, p, 3, "Aim down the sights", new[] { "HOLD", "TOGGLE" }, () => GameSettings.AimHold ? 0 : 1, i => GameSettings.AimHold = i == 0);
        Note(p, 4, "The on-screen zoom button always toggles.");
    }

    /// <summary>The pause panel's slider, label and look follow at once when it is under the screen.</summary>
    static void SetSensitivity(float v)
    {
        // Rounds to the nearest half: 3.3 becomes 6.6, then 7, then 3.5. Values from the slider
        // row are already on such a step and pass unchanged.
        v = MathF.Round(v * 2f) / 2f;
        var pause = SceneObject.FindFirst<LevelPause>();
        if (pause.IsAlive())
        {
            pause.updateSliderValue(v);
            // Moves the pause slider without raising its change event, so its listeners do not run
            // a second time for one change.
            pause.SenSlider?.SetValueWithoutNotify(v);
        }
        // Done with or without a pause panel; the setter clamps the value, saves it and raises
        // GameSettings.Version.
        GameSettings.Sensitivity = v;
    }

    static void BuildSound(OptionsScreen s, Transform p)
    {
        Toggle(s, p, 0, "Sound effects", Constant.IsSoundOn, on =>
        {
            // This key and the music key hold 0 for on and 1 for off, the reverse of the flags
            // GameSettings writes.
            Prefs.SetInt(PrefKeys.IsSoundOn, on ? 0 : 1);
            if (on) SoundController.Instance?.ButtonClickPlay();
        });
        Toggle(s, p, 1, "Music", Constant.IsMusicOn, on =>
        {
            Prefs.SetInt(PrefKeys.IsMusicOn, on ? 0 : 1);
            var sound = SoundController.Instance;
            if (!on) sound?.StopMusicPlay();
            // Levels play without music, so switching it on there waits for the menu.
            else if (Scenes.ActiveName == GameplayController.MenuSceneName) sound?.MenuMusicPlay();
        });
        // ApplyAudio runs on each change, so the new level acts while dragging. Rounding before
        // the cast keeps a value just under a whole number from being cut to the one below.
        SliderRow(s, p, 2, "Master volume", 0f, 100f, 5f, () => GameSettings.MasterVolume, v => { GameSettings.MasterVolume = (int)MathF.Round(v); GameSettings.ApplyAudio(); }, Percent);
        SliderRow(s, p, 3, "Music volume", 0f, 100f, 5f, () => GameSettings.MusicVolume, v => { GameSettings.MusicVolume = (int)MathF.Round(v); GameSettings.ApplyAudio(); }, Percent);
        SliderRow(s, p, 4, "Effects volume", 0f, 100f, 5f, () => GameSettings.EffectsVolume, v => { GameSettings.EffectsVolume = (int)MathF.Round(v); GameSettings.ApplyAudio(); }, Percent);
    }

    static string Percent(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + " %";

    static void BuildControls(OptionsScreen s, Transform p)
    {
        // Fourteen actions fill two columns of seven: Crouch, number 9, lands at x 430 and y 104 +
        // 2 * 60 = 224. A fifteenth would wrap to row 0 of the second column and cover Reload, so
        // the layout must change with the enum.
        const int perColumn = 7;
        for (int i = 0; i < Bindings.ActionCount; i++)
        {
            // Declared inside the loop, so each button's listener keeps its own action.
            var action = (PlayAction)i;
            float x = i < perColumn ? 0f : 430f;
            float y = 104f + (i % perColumn) * 60f;
            Text("Name " + action, p, TopLeft, new Vector2(x, y), new Vector2(220f, 52f), Bindings.Name(action), 24f, TextAnchor.MiddleLeft, Color.White);
            var b = Button("Key " + action, p, "", Dark, TopLeft, new Vector2(x + 220f, y), new Vector2(190f, 52f), fontSize: 24f);
            s.keyButtons[i] = b;
            // Depends on the Button helper naming its text child "Caption"; Toggle looks it up the
            // same way.
            s.keyLabels[i] = b.Transform.Find("Caption").SceneObject.GetComponent<Label>();
            b.OnClick.AddListener(() => s.BeginRebind(action));
        }
        // 104 + 7 * 60 + 6 = 530, just under the last row of keys.
        float bottom = 104f + perColumn * 60f + 6f;
        Button("Reset Keys", p, "RESET TO DEFAULTS", Red, TopLeft, new Vector2(0f, bottom), new Vector2(340f, 54f), fontSize: 24f)
            .OnClick.AddListener(s.ResetBindings);
        Text("Fixed", p, TopLeft, new Vector2(360f, bottom), new Vector2(500f, 54f), "Esc always pauses; the wheel changes gun.", 22f, TextAnchor.MiddleLeft, Muted);
    }

    static void BuildDisplay(OptionsScreen s, Transform p)
    {
        // Shows what is in effect, which may come from the command line. If a run forces full
        // screen, the row reads ON, and a click saves off and drops the run's choice.
        Toggle(s, p, 0, "Full screen", () => GameSettings.FullscreenInEffect, v => { GameSettings.Fullscreen = v; GameSettings.ApplyDisplay(); });
        Toggle(s, p, 1, "Vertical sync", () => GameSettings.VSyncInEffect, v => { GameSettings.VSync = v; GameSettings.ApplyDisplay(); });
        var caps = GameSettings.FrameRateCaps;
        var names = new string[caps.Length];
        for (int i = 0; i < caps.Length; i++) names[i] = caps[i] == 0 ? "NONE" : caps[i].ToString(CultureInfo.InvariantCulture);
        // Choices are positions in caps, so 144 is index 4. The names array must keep the same
        // order.
        Choice(s, p, 2, "Frame-rate cap", names, () => Math.Max(0, Array.IndexOf(caps, GameSettings.FrameRateCap)),
            i => { GameSettings.FrameRateCap = caps[i]; GameSettings.ApplyDisplay(); });
        Toggle(s, p, 3, "Frames-per-second counter", () => GameSettings.ShowFps, v => { GameSettings.ShowFps = v; GameSettings.ApplyDisplay(); });
        // Automatic, or a fixed share of the window for the 3D scene.
        int[] scales = { 50, 60, 70, 80, 90, 100 };
        var scaleNames = new string[scales.Length + 1];
        scaleNames[0] = "AUTO";
        for (int i = 0; i < scales.Length; i++) scaleNames[i + 1] = scales[i] + " %";
        // Index 0 is automatic and index n is scales[n - 1]. A saved scale is shown at the nearest
        // ten: 73 gives 78 / 10 * 10 = 70, which is index 3. One outside the list shows as 50 %.
        Choice(s, p, 4, "Render scale", scaleNames,
            () => GameSettings.AutoRenderScale ? 0 : 1 + Math.Max(0, Array.IndexOf(scales, (GameSettings.RenderScale + 5) / 10 * 10)),
            i =>
            {
                // Choosing AUTO leaves the saved fixed scale untouched, since RenderScale is
                // written only for the other entries.
                GameSettings.AutoRenderScale = i == 0;
                if (i > 0) GameSettings.RenderScale = scales[i - 1];
                GameSettings.ApplyDisplay();
            });
        // The index is cast straight to AntialiasingMode, so the names must stay in the order of
        // the enum's numbers.
        Choice(s, p, 5, "Anti-aliasing", new[] { "AUTO", "OFF", "ON" }, () => (int)GameSettings.AntialiasingInEffect,
            i => { GameSettings.Antialiasing = (AntialiasingMode)i; GameSettings.ApplyDisplay(); });
    }

    static void BuildHud(OptionsScreen s, Transform p)
    {
        // Relies on the names following TouchControlsMode's numbers, 0 to 2. Nothing is pushed
        // from here: the setter saves and raises GameSettings.Version, by which other code can
        // notice.
        Choice(s, p, 0, "On-screen controls", new[] { "SHOWN", "HIDDEN", "AUTOMATIC" }, () => (int)GameSettings.TouchControls,
            i => GameSettings.TouchControls = (TouchControlsMode)i);
        Note(p, 1, "Automatic hides them while the keyboard and mouse play,\nand shows them when a control is touched or clicked.");
    }

    static void BuildAccessibility(OptionsScreen s, Transform p)
    {
        Toggle(s, p, 0, "Subtitles", () => GameSettings.Subtitles, v => GameSettings.Subtitles = v);
        Note(p, 1, "Soldiers' shouts, pain and the radio, with who speaks and from where.");
        Toggle(s, p, 2, "Marker shapes", () => GameSettings.MarkerShapes, v => GameSettings.MarkerShapes = v);
        Note(p, 3, "Enemy marks are pointed triangles, pickup marks are round.");
    }

    static void BuildAssists(OptionsScreen s, Transform p)
    {
        Toggle(s, p, 0, "Auto fire", () => GameSettings.AutoFire, v => GameSettings.AutoFire = v);
        Toggle(s, p, 1, "Bullet camera on the last sniper kill", () => GameSettings.BulletCamera, v => GameSettings.BulletCamera = v);
        Toggle(s, p, 2, "Always skip the flight", () => GameSettings.AlwaysSkipFlight, v => GameSettings.AlwaysSkipFlight = v);
        Note(p, 3, "After the first flight, Skip (or Esc / Enter) jumps at once.");
    }

    // ---- rows ----

    static float RowY(int row) => RowTop + row * RowStep;

    static void RowLabel(Transform p, int row, string text) =>
        Text("Label " + text, p, TopLeft, new Vector2(0f, RowY(row)), new Vector2(LabelWidth, RowHeight), text, 26f, TextAnchor.MiddleLeft, Color.White);

    static void Note(Transform p, int row, string text) =>
        Text("Note " + row, p, TopLeft, new Vector2(0f, RowY(row)), new Vector2(860f, RowHeight), text, 22f, TextAnchor.MiddleLeft, Muted);

    /// <summary>
    /// The button holds no state of its own. A click writes the opposite of what get returns and
    /// then reads again, so the caption shows the stored result even if set did not take the value.
    /// </summary>
    internal static Button Toggle(OptionsScreen s, Transform p, int row, string name, Func<bool> get, Action<bool> set)
    {
        RowLabel(p, row, name);
        var b = Button("Toggle " + name, p, "", Dark, TopLeft, new Vector2(ControlLeft, RowY(row)), new Vector2(200f, RowHeight), fontSize: 26f);
        var caption = b.Transform.Find("Caption").SceneObject.GetComponent<Label>();
        var img = b.GetComponent<UIImage>();
        void Refresh()
        {
            bool on = get();
            caption.Text = on ? "ON" : "OFF";
            img.Color = on ? Green : Dark;
        }
        b.OnClick.AddListener(() => { set(!get()); Refresh(); });
        s.refreshers.Add(Refresh);
        return b;
    }

    /// <summary>
    /// The getter should return an index within values; the clamp protects only the text shown, not
    /// the stepping.
    /// </summary>
    static void Choice(OptionsScreen s, Transform p, int row, string name, string[] values, Func<int> get, Action<int> set)
    {
        RowLabel(p, row, name);
        var prev = Button("Prev " + name, p, "<", Dark, TopLeft, new Vector2(ControlLeft, RowY(row)), new Vector2(64f, RowHeight), fontSize: 30f);
        // 430 - 144 - 16 = 270 wide, which leaves room for a 64-wide arrow button and a gap on
        // both sides.
        var value = Box("Value " + name, p, TopLeft, new Vector2(ControlLeft + 72f, RowY(row)), new Vector2(ControlWidth - 144f - 16f, RowHeight), PanelLight, "panel");
        var label = FillText("Text", value.Transform, "", 26f, TextAnchor.MiddleCenter, Gold, bold: true);
        var next = Button("Next " + name, p, ">", Dark, TopLeft, new Vector2(ControlLeft + ControlWidth - 72f, RowY(row)), new Vector2(64f, RowHeight), fontSize: 30f);
        void Refresh() => label.Text = values[Math.Clamp(get(), 0, values.Length - 1)];
        // Both arrows wrap round: with six values, back from 0 gives (0 + 5) % 6 = 5, and forward
        // from 5 gives 0.
        prev.OnClick.AddListener(() => { set((get() + values.Length - 1) % values.Length); Refresh(); });
        next.OnClick.AddListener(() => { set((get() + 1) % values.Length); Refresh(); });
        s.refreshers.Add(Refresh);
    }

    static void SliderRow(OptionsScreen s, Transform p, int row, string name, float min, float max, float step, Func<float> get, Action<float> set, Func<float, string> show)
    {
        RowLabel(p, row, name);
        // The offset of 9 centres the 44-high slider in its 62-high row.
        var rect = Node("Slider " + name, p, TopLeft, new Vector2(ControlLeft, RowY(row) + 9f), new Vector2(ControlWidth - 120f, 44f));
        // An all but invisible image that takes touches over the full height, as the visible track
        // is only 12 high.
        Image(rect, new Color(0f, 0f, 0f, 0.001f), null, touchable: true);
        var track = Node("Track", rect.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 12f), new Vector2(0f, 0.5f));
        track.AnchorMax = new Vector2(1f, 0.5f);
        Image(track, new Color(1f, 1f, 1f, 0.2f), Sprite.Named("rounded"));
        var fill = Fill("Fill", track.Transform);
        Image(fill, Gold, Sprite.Named("rounded"));
        var handle = Node("Handle", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));
        Image(handle, Color.White, Sprite.Named("circle"));
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Set before the listener is added and without notifying, so building the row never writes
        // the setting.
        slider.SetValueWithoutNotify(get());
        var value = Text("Value " + name, p, TopLeft, new Vector2(ControlLeft + ControlWidth - 110f, RowY(row)), new Vector2(110f, RowHeight), "", 26f, TextAnchor.MiddleRight, Gold, bold: true);
        // Shared by this row's callbacks: if set or the redraw raises the change event again, the
        // nested call returns at once.
        bool inside = false;
        slider.OnValueChanged.AddListener(v =>
        {
            if (inside) return;
            inside = true;
            // Steps are counted from zero, not from min, so min should be a multiple of step. With
            // a step of 5, 47 gives 9.4, then 9, then 45.
            float snapped = Math.Clamp(MathF.Round(v / step) * step, min, max);
            set(snapped);
            // Reads the setting back instead of using snapped, so the handle and text show what
            // was really stored.
            slider.SetValueWithoutNotify(get());
            value.Text = show(get());
            inside = false;
        });
        // Redraws without snapping or saving: a stored volume of 33 shows as "33 %" and stays 33
        // until the player moves the slider.
        s.refreshers.Add(() =>
        {
            slider.SetValueWithoutNotify(get());
            value.Text = show(get());
        });
    }
}
