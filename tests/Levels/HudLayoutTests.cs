/*
 * Loads the game's own scene headless, in a chosen controls mode and window size, and compares the
 * screen rectangles of HUD pieces. The nested Level does the shared set-up in an order that
 * matters: saved values, mode, bindings and size are set before the scene loads, then the briefing
 * is closed and the clock is run until the grenades are handed out. Two tests need no level and
 * build just the subtitle overlay or the options screen. Screen Y grows downwards, so "below"
 * means a larger Y. Prefs, Bindings and Screen are static and shared between tests.
 */
using System.Numerics;
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Tests.Levels;

/// <summary>
/// Where the HUD's pieces stand in each on-screen-controls mode and window size: subtitles clear of every control,
/// the grenade count and change-gun hint when the buttons are hidden, the Options card below the top banner,
/// and one cash picture on every screen.
/// </summary>
public class HudLayoutTests
{
    sealed class Level : IDisposable
    {
        public readonly HeadlessRunner H = new();
        public readonly DesktopControls Desktop;
        public readonly HiddenControlsLayout Layout;
        public readonly GameplayController Controller;
        public TouchHud Controls => Desktop.touchHud;
        public SceneObject WeaponBox => SceneObject.FindFirst<GunDataManager>().GunImage.Transform.Parent.SceneObject;
        public SceneObject Hint => Layout.hint.SceneObject;
        public SceneObject Arrow => Layout.hint.Transform.FindDeep("Arrow").SceneObject;

        public Level(TouchControlsMode mode, int width = 1280, int height = 720)
        {
            Prefs.OpenInMemory();
            Prefs.SetInt(PrefKeys.SelectedLevel, 0);
            Prefs.SetInt(PrefKeys.Grenades, 1);
            GameSettings.TouchControls = mode;
            Bindings.Reload();
            Display.SetFocused(true);
            GameEntry.Register();
            Screen.SetSize(width, height);
            H.LoadScene(ZoltaGameScene.Name);
            H.Frame();
            Desktop = SceneObject.FindFirst<DesktopControls>();
            Layout = SceneObject.FindFirst<HiddenControlsLayout>();
            Controller = SceneObject.FindFirst<GameplayController>();
            // Closing the briefing starts the five-second gun hint. Running 3.5 seconds passes the
            // hand-out at three and leaves about 1.5 seconds of hint, so a test that needs the
            // hint must not run the clock much further.
            Controller._levelObjectivePanel.GetComponent<LevelObjective>().CloseBtn.OnClick.Invoke();
            // The loadout hands out the grenades three seconds in; the change-gun hint is still up.
            H.RunGameSeconds(3.5f);
        }

        public Rect RectOf(SceneObject o) => o.GetComponent<UIRect>().ScreenRect;

        public void Dispose()
        {
            H.Dispose();
            // The bindings are reloaded after the prefs are emptied, in that order, so a key bound
            // by one test, such as T for grenades, does not reach the next.
            Prefs.OpenInMemory();
            Bindings.Reload();
        }
    }

    public static TheoryData<TouchControlsMode, int, int> ModesAndSizes()
    {
        var d = new TheoryData<TouchControlsMode, int, int>();
        // Three modes times four sizes give 12 cases; the sizes cover 16:9 twice, 4:3 and a wide
        // 2340x1080.
        foreach (var mode in new[] { TouchControlsMode.Shown, TouchControlsMode.Hidden, TouchControlsMode.Automatic })
            foreach (var (w, h) in new[] { (1280, 720), (800, 450), (1024, 768), (2340, 1080) })
                d.Add(mode, w, h);
        return d;
    }

    /// <summary>Every control and figure of the play screen that can be on it, with its key badge.</summary>
    static IEnumerable<(string name, SceneObject o)> Controls(Level l)
    {
        // Pieces are yielded whether or not they are showing, and the caller does not filter them,
        // so the place of hidden ones is tested too.
        var c = l.Controls;
        foreach (var b in new[] { c.Fire, c.Jump, c.Crouch, c.Reload, c.Zoom, c.Grenade, c.Switch, c.Pause })
        {
            yield return (b.SceneObject.Name, b.SceneObject);
            var badge = b.Transform.Find("KeyHint");
            if (badge != null) yield return (b.SceneObject.Name + " key", badge.SceneObject);
        }
        yield return ("joystick", c.Joystick.Transform.Find("Base").SceneObject);
        yield return ("weapon box", l.WeaponBox);
        yield return ("grenade chip", l.Layout.chip);
        yield return ("change-gun hint", l.Hint.Transform.Find("Box").SceneObject);
        yield return ("change-gun arrow", l.Arrow);
    }

    [Theory]
    [MemberData(nameof(ModesAndSizes))]
    public void Three_lines_of_subtitles_cover_no_control_in_any_mode_or_window(TouchControlsMode mode, int width, int height)
    {
        using var l = new Level(mode, width, height);
        var subtitles = SceneObject.FindFirst<SubtitleOverlay>();
        subtitles.Say("SOLDIER", "BEHIND", "\"He's here! Take him down!\"");
        subtitles.Say("SOLDIER", "RIGHT", "\"Contact! Open fire!\"");
        subtitles.Say("YOU", null, "[grunt of pain]");
        l.H.Frame();
        // Measured after a frame has run, so the strip has taken its height for all three lines.
        var strip = l.RectOf(subtitles.box);
        Assert.True(subtitles.box.ActiveInHierarchy);
        foreach (var (name, o) in Controls(l))
            Assert.False(strip.Overlaps(l.RectOf(o)), $"the subtitles cover the {name} ({strip} over {l.RectOf(o)})");
    }

    [Fact]
    public void A_subtitle_that_wraps_on_the_strip_gets_the_height_of_both_rows()
    {
        using var h = new HeadlessRunner();
        Prefs.OpenInMemory();
        SubtitleOverlay subtitles = null;
        h.Runtime.Build(() => subtitles = SubtitleOverlay.Build());
        h.Frame();
        subtitles.Say("PILOT", "RADIO", "\"Hostiles reported around the drop zone, to the north and to the east. Stay sharp back there.\"");
        h.Frame();
        int rows = subtitles.text.GetLines().Count;
        Assert.True(rows >= 2, "the line is long enough to wrap");
        var box = subtitles.box.GetComponent<UIRect>();
        // A fixed 22 plus 32 per row: two rows give 86, three give 118.
        Assert.Equal(22f + 32f * rows, box.SizeDelta.Y);
        // The text's rows fit inside the box.
        var r = subtitles.text.GetComponent<UIRect>().ScreenRect;
        // k turns layout units into screen pixels. The font size is scaled by it before measuring,
        // so the line height and the rectangle are in the same unit; at k = 2 a size-10 font is
        // measured as 20. Half a pixel is allowed for rounding.
        float k = r.Height / subtitles.text.GetComponent<UIRect>().Size.Y;
        Assert.True(rows * UISystem.TextMeasurer.LineHeight(subtitles.text.FontSize * k, subtitles.text.Font) <= r.Height + 0.5f);
        Prefs.OpenInMemory();
    }

    [Theory]
    [InlineData(TouchControlsMode.Shown)]
    [InlineData(TouchControlsMode.Hidden)]
    public void With_the_controls_hidden_the_grenade_count_and_the_change_gun_hint_stand_by_the_weapon_box(TouchControlsMode mode)
    {
        using var l = new Level(mode);
        bool hidden = mode == TouchControlsMode.Hidden;
        var c = l.Controls;
        Assert.True(c.Grenade.SceneObject.ActiveSelf, "grenades are owned");
        Assert.True(l.Hint.ActiveInHierarchy, "the hint is still up");

        // The count shows once: on its button with the controls, under the weapon box without them.
        var count = l.Layout.buttonCount.Transform.Parent.SceneObject;
        Assert.Null(count.GetComponent<CanvasGroup>());
        Assert.Equal(hidden, l.Layout.chip.ActiveInHierarchy);
        var weapon = l.RectOf(l.WeaponBox);
        if (hidden)
        {
            Assert.Equal(l.Layout.buttonCount.Text, l.Layout.chipCount.Text);
            // The saved count was 1; 5 is the count after the loadout's hand-out, so the chip has
            // to follow the live number.
            Assert.Equal("5", l.Layout.chipCount.Text);
            Assert.Equal(Bindings.Label(PlayAction.Grenade), l.Layout.chipKey.Text);
            var chip = l.RectOf(l.Layout.chip);
            Assert.True(chip.Y >= weapon.YMax && chip.XMax <= weapon.XMax + 1f && chip.X >= weapon.X - 1f, $"chip {chip} under the weapon box {weapon}");
        }

        // The arrow points down at the switch button, or at the weapon box when the button is not there.
        var arrow = l.RectOf(l.Arrow).Center;
        var target = hidden ? weapon : l.RectOf(c.Switch.SceneObject);
        // Only the arrow's centre is compared: it has to lie between the target's sides and above
        // its top edge.
        Assert.InRange(arrow.X, target.X, target.XMax);
        Assert.True(arrow.Y < target.Y, $"arrow at {arrow} above {target}");

        // Rebinding the grenade key renames the chip's badge.
        if (hidden)
        {
            Assert.True(Bindings.TryBind(PlayAction.Grenade, (int)Key.T, out _));
            l.H.Frame();
            Assert.Equal("T", l.Layout.chipKey.Text);
        }
    }

    [Fact]
    public void Automatic_mode_moves_the_grenade_count_and_the_hint_when_the_keys_hide_the_controls()
    {
        using var l = new Level(TouchControlsMode.Automatic);
        Assert.False(l.Layout.chip.ActiveInHierarchy);
        // Taken while the controls are still showing, to compare with the place after the W key
        // has hidden them. This test only asks that the arrow moved; where it belongs is checked
        // in Hidden mode above.
        var hintAt = l.RectOf(l.Arrow).Center;
        Input.System.QueueKey(Key.W, true);
        l.H.Frame();
        l.H.Frame();
        Assert.False(l.Desktop.TouchControlsShown);
        Assert.True(l.Layout.chip.ActiveInHierarchy);
        Assert.NotEqual(hintAt, l.RectOf(l.Arrow).Center);
        // The key is let go and a frame is run, so W is not left held when the level is disposed.
        Input.System.QueueKey(Key.W, false);
        l.H.Frame();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void The_options_card_stands_below_the_top_banner_and_inside_the_window(int width, int height)
    {
        using var h = new HeadlessRunner();
        Prefs.OpenInMemory();
        try
        {
            Screen.SetSize(width, height);
            // A load time of 0.1 seconds is well covered by the 0.3 real seconds run after
            // LoadBanner below.
            Mediation.Settings.BannerLoadSeconds = 0.1f;
            Mediation.Init("a1b2c3d4");
            OptionsScreen options = null;
            h.Runtime.Build(() => options = OptionsScreenBuilder.Build());
            var card = options.panel.Transform.Find("Card").SceneObject;
            options.Show();
            h.Frame();
            // The card's place with no banner loaded, kept to check that hiding the banner
            // restores it exactly.
            var free = card.GetComponent<UIRect>().ScreenRect;

            Mediation.LoadBanner(BannerSize.Banner, BannerPosition.Top);
            h.RunRealSeconds(0.3f);
            h.Frame();
            var banner = Mediation.BannerScreenRect;
            Assert.True(banner.Height > 0f);
            var r = card.GetComponent<UIRect>().ScreenRect;
            // The card's top edge has to be at or below the banner's bottom edge. Moving down
            // alone could push it out of a low window such as 800x450, so the next check holds it
            // inside on the other sides.
            Assert.True(r.Y >= banner.YMax, $"card {r} under the banner {banner}");
            Assert.True(r.YMax <= height && r.X >= 0f && r.XMax <= width, $"card {r} in the {width}x{height} window");
            // Its top-line and title move with it; the Back button stays on the card.
            var back = card.Transform.FindDeep("Back Button").SceneObject.GetComponent<UIRect>().ScreenRect;
            Assert.True(back.YMax <= r.YMax && back.Y >= r.Y);

            // With the banner gone the card is back in the middle at full size.
            Mediation.HideBanner();
            h.Frame();
            Assert.Equal(free, card.GetComponent<UIRect>().ScreenRect);
        }
        finally
        {
            Prefs.OpenInMemory();
        }
    }

    [Fact]
    public void The_briefing_and_result_panels_show_money_with_the_menus_cash_note()
    {
        using var l = new Level(TouchControlsMode.Shown);
        // The panels are searched without being opened, so no win or loss has to be played. A
        // missing note gives null through the ?. and ends in a failed NotNull, not in a null
        // reference exception.
        foreach (var panel in new[] { l.Controller._levelObjectivePanel, l.Controller._levelComplete, l.Controller._levelFailed })
        {
            var cash = panel.Transform.FindDeep("Cash Note")?.SceneObject.GetComponent<UIImage>();
            Assert.NotNull(cash);
            Assert.Equal("icon_cash", cash.Sprite?.Name);
        }
    }
}
