/*
 * Checks GameSettings and Bindings, both kept in the static Prefs store: defaults, storage on
 * disk, damaged values and key conflicts, then their effect on audio and display. The option
 * getters follow a changed store directly, but Bindings holds loaded codes, so Bindings.Reload
 * must come after each change made to the store behind its back. The constructor and Dispose do
 * both steps around each test. Tests that touch Display or the ForRun overrides put those back
 * themselves, since they are static as well.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

/// <summary>The saved options: defaults, round trips through the store on disk, damaged and out-of-range values, key bindings.</summary>
public class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name. The folder
    /// itself is needed only by a test that opens the store on disk.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "zolta-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The store is opened before the reload, which would otherwise load bindings from the store of
    /// an earlier test.
    /// </summary>
    public GameSettingsTests()
    {
        Prefs.OpenInMemory();
        Bindings.Reload();
    }

    public void Dispose()
    {
        // Switching to memory comes first, so that the store no longer works in the folder when it
        // is deleted. Most tests never create the folder; the DirectoryNotFoundException this
        // causes is an IOException and is swallowed.
        Prefs.OpenInMemory();
        Bindings.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_fresh_store_reads_the_defaults_that_keep_the_game_as_it_was()
    {
        Assert.Equal(3f, GameSettings.Sensitivity);
        Assert.False(GameSettings.InvertY);
        Assert.Equal(65f, GameSettings.FieldOfView);
        Assert.True(GameSettings.AimHold);
        Assert.Equal((100, 100, 100), (GameSettings.MasterVolume, GameSettings.MusicVolume, GameSettings.EffectsVolume));
        Assert.False(GameSettings.Fullscreen);
        Assert.True(GameSettings.VSync);
        Assert.Equal(0, GameSettings.FrameRateCap);
        Assert.False(GameSettings.ShowFps);
        Assert.Equal(TouchControlsMode.Shown, GameSettings.TouchControls);
        Assert.True(GameSettings.Subtitles);
        Assert.False(GameSettings.AutoFire);
        Assert.False(GameSettings.BulletCamera);
        Assert.False(GameSettings.AlwaysSkipFlight);
        Assert.False(GameSettings.FlightSeen);
    }

    [Fact]
    public void Every_option_survives_closing_and_reopening_the_store_on_disk()
    {
        Prefs.Open(_dir);
        // The values differ from the defaults asserted in the test above, so an option that was
        // not saved would read as its default and fail.
        GameSettings.Sensitivity = 5.5f;
        GameSettings.InvertY = true;
        GameSettings.FieldOfView = 88f;
        GameSettings.AimHold = false;
        GameSettings.MasterVolume = 40;
        GameSettings.MusicVolume = 0;
        GameSettings.EffectsVolume = 75;
        GameSettings.Fullscreen = true;
        GameSettings.VSync = false;
        GameSettings.FrameRateCap = 144;
        GameSettings.ShowFps = true;
        GameSettings.TouchControls = TouchControlsMode.Automatic;
        GameSettings.Subtitles = false;
        GameSettings.MarkerShapes = false;
        GameSettings.AutoFire = true;
        GameSettings.BulletCamera = true;
        GameSettings.AlwaysSkipFlight = true;
        GameSettings.FlightSeen = true;
        Assert.True(Bindings.TryBind(PlayAction.Jump, (int)Key.F, out _));
        // Closing and opening the same folder again makes the values come from disk, and the
        // reload does the same for the bindings held in memory.
        Prefs.Close();

        Prefs.Open(_dir);
        Bindings.Reload();
        Assert.Equal(5.5f, GameSettings.Sensitivity);
        // Sensitivity shares its key with the pause panel's slider, so both must see the same
        // number.
        Assert.Equal(5.5f, Prefs.GetFloat("SensAim"));
        Assert.True(GameSettings.InvertY);
        Assert.Equal(88f, GameSettings.FieldOfView);
        Assert.False(GameSettings.AimHold);
        Assert.Equal((40, 0, 75), (GameSettings.MasterVolume, GameSettings.MusicVolume, GameSettings.EffectsVolume));
        Assert.True(GameSettings.Fullscreen);
        Assert.False(GameSettings.VSync);
        Assert.Equal(144, GameSettings.FrameRateCap);
        Assert.True(GameSettings.ShowFps);
        Assert.Equal(TouchControlsMode.Automatic, GameSettings.TouchControls);
        Assert.False(GameSettings.Subtitles);
        Assert.False(GameSettings.MarkerShapes);
        Assert.True(GameSettings.AutoFire);
        Assert.True(GameSettings.BulletCamera);
        Assert.True(GameSettings.AlwaysSkipFlight);
        Assert.True(GameSettings.FlightSeen);
        Assert.Equal((int)Key.F, Bindings.Code(PlayAction.Jump));
    }

    /// <summary>
    /// Each row holds the key, the stored value, a reader and the expected default. The reader is a
    /// delegate because the property must be read after the value is stored, not when the rows are
    /// built. Being a number is not enough: a frame rate cap of 75 gives 0, and switches holding 7,
    /// -1 or 2 fall back to their defaults.
    /// </summary>
    public static IEnumerable<object[]> BadValues() => new[]
    {
        new object[] { "SensAim", 0.1f, (Func<object>)(() => GameSettings.Sensitivity), 3f },
        new object[] { "SensAim", float.NaN, (Func<object>)(() => GameSettings.Sensitivity), 3f },
        new object[] { "SensAim", "fast", (Func<object>)(() => GameSettings.Sensitivity), 3f },
        new object[] { "OptFieldOfView", 170f, (Func<object>)(() => GameSettings.FieldOfView), 65f },
        new object[] { "OptFieldOfView", float.PositiveInfinity, (Func<object>)(() => GameSettings.FieldOfView), 65f },
        new object[] { "OptMasterVolume", 250, (Func<object>)(() => GameSettings.MasterVolume), 100 },
        new object[] { "OptMusicVolume", -3, (Func<object>)(() => GameSettings.MusicVolume), 100 },
        new object[] { "OptEffectsVolume", 0.5f, (Func<object>)(() => GameSettings.EffectsVolume), 100 },
        new object[] { "OptInvertY", 7, (Func<object>)(() => GameSettings.InvertY), false },
        new object[] { "OptAimHold", -1, (Func<object>)(() => GameSettings.AimHold), true },
        new object[] { "OptVSync", "yes", (Func<object>)(() => GameSettings.VSync), true },
        new object[] { "OptFrameRateCap", 75, (Func<object>)(() => GameSettings.FrameRateCap), 0 },
        new object[] { "OptTouchControls", 9, (Func<object>)(() => GameSettings.TouchControls), TouchControlsMode.Shown },
        new object[] { "OptSubtitles", 2, (Func<object>)(() => GameSettings.Subtitles), true },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_damaged_or_out_of_range_saved_option_reads_as_its_default(string key, object stored, Func<object> read, object expected)
    {
        switch (stored)
        {
            case int i: Prefs.SetInt(key, i); break;
            case float f: Prefs.SetFloat(key, f); break;
            case string s: Prefs.SetString(key, s); break;
        }
        Assert.Equal(expected, read());
    }

    /// <summary>
    /// Writing clamps where reading does not: 140 written through the property becomes 100, while
    /// 170 found in the store reads as the default 65.
    /// </summary>
    [Theory]
    [InlineData(-50f, 60f)]
    [InlineData(140f, 100f)]
    public void Writing_past_the_range_stores_the_nearest_end(float written, float read)
    {
        GameSettings.FieldOfView = written;
        Assert.Equal(read, GameSettings.FieldOfView);
        // -50 and 140 lie outside the volume range of 0 to 100 too, so the same inputs serve here.
        GameSettings.MasterVolume = (int)written;
        Assert.InRange(GameSettings.MasterVolume, 0, 100);
    }

    [Fact]
    public void A_binding_another_action_holds_is_refused_and_names_that_action()
    {
        Assert.False(Bindings.TryBind(PlayAction.Jump, (int)Key.R, out var conflict));
        Assert.Equal(PlayAction.Reload, conflict);
        // A refused binding changes nothing, so Jump keeps its key.
        Assert.Equal((int)Key.Space, Bindings.Code(PlayAction.Jump));
        // Mouse buttons share one range of codes with the keys, starting at MouseBase, so the same
        // conflict check covers both. This code already belongs to Fire.
        Assert.False(Bindings.TryBind(PlayAction.Crouch, Bindings.MouseBase, out conflict));
        Assert.Equal(PlayAction.Fire, conflict);
        // Esc always pauses, so it cannot be given to anything else.
        Assert.False(Bindings.TryBind(PlayAction.Fire, (int)Key.Escape, out conflict));
        Assert.Equal(PlayAction.Pause, conflict);
        // Binding an action to the key it already has is no conflict.
        Assert.True(Bindings.TryBind(PlayAction.Jump, (int)Key.Space, out conflict));
        Assert.Null(conflict);
    }

    [Fact]
    public void Swapping_two_keys_goes_through_a_free_key_and_reset_brings_every_default_back()
    {
        // A direct swap would be refused, as each key is still held by the other action. Moving
        // Reload to F1 frees R for Crouch, which in turn frees C for Reload.
        Assert.True(Bindings.TryBind(PlayAction.Reload, (int)Key.F1, out _));
        Assert.True(Bindings.TryBind(PlayAction.Crouch, (int)Key.R, out _));
        Assert.True(Bindings.TryBind(PlayAction.Reload, (int)Key.C, out _));
        Assert.Equal(("C", "R"), (Bindings.Label(PlayAction.Reload), Bindings.Label(PlayAction.Crouch)));
        Bindings.ResetToDefaults();
        for (int i = 0; i < Bindings.ActionCount; i++)
            Assert.Equal(Bindings.Default((PlayAction)i), Bindings.Code((PlayAction)i));
        // Reset removes the saved entry instead of storing the default code in it.
        Assert.False(Prefs.HasKey("OptBind.Reload"));
    }

    [Theory]
    [InlineData(0)]          // no key
    [InlineData(99999)]      // not a key or a button
    [InlineData(1007)]       // a mouse button the game does not know
    public void A_damaged_saved_binding_reads_as_the_default(int stored)
    {
        // Written straight to the store to get past the checks in TryBind; the reload then has to
        // reject the code.
        Prefs.SetInt("OptBind.Grenade", stored);
        Bindings.Reload();
        Assert.Equal((int)Key.G, Bindings.Code(PlayAction.Grenade));
    }

    [Fact]
    public void A_saved_binding_that_doubles_another_falls_back_rather_than_leave_two_actions_on_one_key()
    {
        // R is the default of Reload, which has nothing saved. The saved Grenade binding gives
        // way, so Reload keeps R and all codes stay distinct.
        Prefs.SetInt("OptBind.Grenade", (int)Key.R);
        Bindings.Reload();
        var codes = Enumerable.Range(0, Bindings.ActionCount).Select(i => Bindings.Code((PlayAction)i)).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.Equal((int)Key.R, Bindings.Code(PlayAction.Reload));
    }

    [Fact]
    public void The_volumes_reach_the_audio_and_the_window_options_reach_the_display()
    {
        using var h = new Zolta.Engine.Testing.HeadlessRunner();
        GameSettings.MasterVolume = 50;
        GameSettings.MusicVolume = 20;
        GameSettings.EffectsVolume = 80;
        GameSettings.ShowFps = true;
        GameSettings.FrameRateCap = 60;
        // Apply carries the options to audio and display; the volumes are stored as percentages
        // and arrive as fractions, 50 as 0.5.
        GameSettings.Apply();
        var audio = Runtime.Current.GetSystem<AudioSystem>();
        Assert.Equal((0.5f, 0.2f, 0.8f), (audio.MasterVolume, audio.MusicVolume, audio.EffectsVolume));
        Assert.True(Display.ShowFps);
        Assert.Equal(60, Display.FrameRateCap);
        // F11 in the window flips full screen and the choice is kept.
        Display.ToggleFullscreen();
        Assert.True(GameSettings.Fullscreen);
        Display.ToggleFullscreen();
        Assert.False(GameSettings.Fullscreen);
        // Display outlives this runner, so its values are put back for the tests that follow.
        Display.ShowFps = false;
        Display.FrameRateCap = 0;
    }

    // Closing the Options screen applies the options again, and the saved ones then replaced the command line's.
    [Fact]
    public void The_command_lines_window_choices_hold_for_the_run_until_the_player_changes_them()
    {
        using var h = new Zolta.Engine.Testing.HeadlessRunner();
        // Each saved choice is the opposite of the override set below, so the result shows which
        // of the two won.
        GameSettings.Fullscreen = true;
        GameSettings.VSync = true;
        GameSettings.Antialiasing = AntialiasingMode.On;
        try
        {
            GameSettings.FullscreenForRun = false;
            GameSettings.VSyncForRun = false;
            GameSettings.AntialiasingForRun = AntialiasingMode.Off;
            GameSettings.Apply();
            var options = OptionsScreenBuilder.Build();
            options.Show();
            options.Hide();
            Assert.False(Display.Fullscreen);
            Assert.False(Display.VSync);
            Assert.Equal(AntialiasingMode.Off, GraphicsSettings.Antialiasing);
            // The screen shows what is in effect, and a change there is the player's choice from then on.
            var fullscreen = options.panel.Transform.FindDeep("Toggle Full screen");
            Assert.Equal("OFF", fullscreen.Find("Caption").SceneObject.GetComponent<Label>().Text);
            // The click turns full screen from off to on, saves that and clears its override. The
            // override for VSync is separate and must still hold, although true is saved.
            fullscreen.SceneObject.GetComponent<Button>().OnClick.Invoke();
            Assert.True(Display.Fullscreen);
            Assert.True(GameSettings.Fullscreen);
            Assert.Null(GameSettings.FullscreenForRun);
            Assert.False(Display.VSync);
        }
        finally
        {
            // The overrides are static and would win over the saved options in later tests, so
            // they are cleared even when an assertion fails.
            GameSettings.FullscreenForRun = null;
            GameSettings.VSyncForRun = null;
            GameSettings.AntialiasingForRun = null;
            Display.Fullscreen = false;
            Display.VSync = true;
            GraphicsSettings.Antialiasing = AntialiasingMode.Auto;
        }
    }
}
