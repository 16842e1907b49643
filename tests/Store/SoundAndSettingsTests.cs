/*
 * Tests the sound controller, the settings pop-up and the saved counters through a game runtime
 * that each test gets from its own MenuFixture. Helpers create the objects inside the runtime's
 * Build callback and run a frame; the tests then call the button and sound methods directly.
 * Results are read from the clips the recording audio backend has collected, from Prefs and from
 * the sprites shown. Both switches are stored so that 1 means off, while 0 or a missing key means
 * on. Prefs and SoundController.Instance are static, so the fixture has to be opened before a test
 * touches them.
 */
using Zolta.Engine;
using Zolta.Game;
using Zolta.Tests.Menus;

namespace Zolta.Tests.Store;

public class SoundAndSettingsTests
{
    static SoundController Controller(MenuFixture f)
    {
        // The controller is made inside the Build callback and handed out through this captured
        // local, so it stays null until the callback has run.
        SoundController sc = null;
        f.Runner.Runtime.Build(() => sc = SoundController.Create());
        f.Runner.Frame();
        return sc;
    }

    static RecordingAudioBackend Recorder(MenuFixture f) => f.Runner.Runtime.GetSystem<AudioSystem>().Recorder;

    static List<string> Heard(MenuFixture f, Action act)
    {
        // The backend's list is read by position: with 3 clips recorded before the action and 4
        // after it, Skip(3) returns just the new one. The frame runs before the second read, so a
        // sound started during that frame counts too.
        int before = Recorder(f).Played.Count;
        act();
        f.Runner.Frame();
        return Recorder(f).Played.Skip(before).Select(p => p.ClipName).ToList();
    }

    static void SetSwitch(string key, int value)
    {
        // A negative value removes the key, which lets a case tell a switch that was never saved
        // from one saved as 0.
        if (value < 0) Prefs.DeleteKey(key);
        else Prefs.SetInt(key, value);
    }

    [Theory]
    // "IsSoundOn", "IsMusicOn" (-1: missing): the click follows the sound switch, music and event sounds the music switch.
    [InlineData(-1, -1, true, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, -1, false, true)]
    public void Each_sound_follows_its_switch(int sound, int music, bool clickHeard, bool musicHeard)
    {
        using var f = new MenuFixture();
        var sc = Controller(f);
        // The switches are written after the controller exists, so a case passes only if the play
        // methods go by the values saved now. In the row (1, 0) the click must stay silent while
        // the music is heard.
        SetSwitch("IsSoundOn", sound);
        SetSwitch("IsMusicOn", music);

        Assert.Equal(clickHeard, Heard(f, sc.ButtonClickPlay).Contains("click"));
        Assert.Equal(musicHeard, Heard(f, sc.MenuMusicPlay).Contains("menu_music"));
        Assert.Equal(musicHeard, Heard(f, sc.GameOverSound).Contains("game_over"));
        Assert.Equal(musicHeard, Heard(f, sc.GameComplete).Contains("level_complete"));
        Assert.Equal(musicHeard, Heard(f, sc.dinoBiteSoundPlay).Contains("bite"));
        // The last three sounds are checked by number instead of clip name: with music on, one
        // call must record exactly one clip, so a second clip in the same frame fails the case.
        Assert.Equal(musicHeard, Heard(f, sc.CashCountSound).Count == 1);
        Assert.Equal(musicHeard, Heard(f, sc.CheckPointSound).Count == 1);
        Assert.Equal(musicHeard, Heard(f, sc.InGamePlay).Count == 1);
    }

    [Fact]
    public void Stopping_the_music_ends_the_loop_and_in_game_music_replaces_the_menu_music()
    {
        using var f = new MenuFixture();
        var sc = Controller(f);
        sc.MenuMusicPlay();
        f.Runner.Frame();
        Assert.True(sc.audioLoop.IsPlaying);

        sc.InGamePlay();
        // No frame runs between the call and these checks, so InGamePlay has to swap the clip on
        // the shared loop source and start it before it returns.
        Assert.Same(sc.ingameMusic, sc.audioLoop.Clip);
        Assert.True(sc.audioLoop.IsPlaying);

        sc.StopMusicPlay();
        Assert.False(sc.audioLoop.IsPlaying);
        // 1 is the off value, so IsMusicOn has to answer false once it is saved.
        sc.SetPlayerPrefValue("IsMusicOn", 1);
        Assert.False(Constant.IsMusicOn());
    }

    [Fact]
    public void The_first_controller_persists_and_stays_the_one_a_later_menu_load_brings_removes_itself()
    {
        using var f = new MenuFixture();
        f.LoadMenu();
        var first = SoundController.Instance;
        Assert.NotNull(first);

        f.LoadMenu();
        // A frame passes before the count, so a removal that only completes during a frame is
        // included when a single controller is expected.
        f.Runner.Frame();

        Assert.Same(first, SoundController.Instance);
        Assert.True(first.IsAlive());
        Assert.Single(SceneObject.FindAll<SoundController>());
    }

    static SettingsPopUp PopUp(MenuFixture f, bool withController)
    {
        SettingsPopUp popup = null;
        f.Runner.Runtime.Build(() =>
        {
            // Created before the pop-up, so that the controller already exists when the pop-up's
            // component is added.
            if (withController) SoundController.Create();
            var o = new SceneObject("Settings");
            popup = o.AddComponent<SettingsPopUp>();
            // The order matters: 0 is sound on, 1 sound off, 2 music on and 3 music off, and the
            // tests compare the shown sprites by these indexes.
            popup.btnImgList = new[] { Sprite.Named("sound_on"), Sprite.Named("sound_off"), Sprite.Named("music_on"), Sprite.Named("music_off") };
            popup.soundImg = new SceneObject("Sound", o.Transform).AddComponent<UIImage>();
            popup.musicImg = new SceneObject("Music", o.Transform).AddComponent<UIImage>();
        });
        f.Runner.Frame();
        return popup;
    }

    [Fact]
    public void On_a_fresh_install_both_switches_show_on()
    {
        using var f = new MenuFixture();
        var popup = PopUp(f, true);

        // The test saves neither switch, so this covers the missing keys, which must show the "on"
        // sprites at 0 and 2.
        Assert.Same(popup.btnImgList[0], popup.soundImg.OverrideSprite);
        Assert.Same(popup.btnImgList[2], popup.musicImg.OverrideSprite);
        Assert.Same(SoundController.Instance, popup.soundController);
    }

    [Fact]
    public void Turning_sound_off_is_silent_and_turning_it_back_on_clicks()
    {
        using var f = new MenuFixture();
        var popup = PopUp(f, true);

        // The press saves 1 and must already be silent, and the next press saves 0 and must click.
        // Both hold only if the new value is in force when the click is played.
        Assert.DoesNotContain("click", Heard(f, popup.SoundBtnClick));
        Assert.Equal(1, Prefs.GetInt("IsSoundOn"));
        Assert.Same(popup.btnImgList[1], popup.soundImg.OverrideSprite);

        Assert.Contains("click", Heard(f, popup.SoundBtnClick));
        Assert.Equal(0, Prefs.GetInt("IsSoundOn"));
        Assert.Same(popup.btnImgList[0], popup.soundImg.OverrideSprite);
    }

    [Fact]
    public void The_music_switch_stops_the_music_at_once_and_starts_the_menu_music_again()
    {
        using var f = new MenuFixture();
        var popup = PopUp(f, true);
        var sc = SoundController.Instance;
        sc.MenuMusicPlay();
        f.Runner.Frame();

        // One press is judged on both switches: the click is still heard because the sound switch
        // is on, while the music loop stops.
        var heard = Heard(f, popup.MusicBtnClick);
        Assert.Contains("click", heard);
        Assert.False(sc.audioLoop.IsPlaying);
        Assert.Equal(1, Prefs.GetInt("IsMusicOn"));
        Assert.Same(popup.btnImgList[3], popup.musicImg.OverrideSprite);

        Assert.Contains("menu_music", Heard(f, popup.MusicBtnClick));
        Assert.True(sc.audioLoop.IsPlaying);
        Assert.Equal(0, Prefs.GetInt("IsMusicOn"));
        Assert.Same(popup.btnImgList[2], popup.musicImg.OverrideSprite);
    }

    [Fact]
    public void Without_a_sound_controller_the_switches_still_change_and_show_and_close_hides_the_pop_up()
    {
        using var f = new MenuFixture();
        var popup = PopUp(f, false);

        popup.SoundBtnClick();
        popup.MusicBtnClick();
        Assert.Equal(1, Prefs.GetInt("IsSoundOn"));
        Assert.Equal(1, Prefs.GetInt("IsMusicOn"));
        Assert.Same(popup.btnImgList[1], popup.soundImg.OverrideSprite);
        Assert.Same(popup.btnImgList[3], popup.musicImg.OverrideSprite);

        popup.CloseBtnClick();
        // Closing only deactivates the object, so it can still be read here.
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_unlock_counter_starts_at_one_stops_at_twenty_and_stars_add_up()
    {
        using var f = new MenuFixture();
        Assert.Equal(1, Constant.GetTotalLevelsUnlock());
        // Each call adds one. From 1, the first 19 calls reach 20 and the other six must change
        // nothing.
        for (int i = 0; i < 25; i++) Constant.SetTotalLevelsUnlock();
        Assert.Equal(20, Constant.GetTotalLevelsUnlock());

        // SetTotalStars adds to the saved total and does not replace it, so 3 and then 4 give 7.
        Constant.SetTotalStars(3);
        Constant.SetTotalStars(4);
        Assert.Equal(7, Constant.GetTotalStars());
    }
}
