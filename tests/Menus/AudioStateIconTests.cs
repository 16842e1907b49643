/*
 * Checks the menu's audio icon against two saved switches in which 1 means off, despite their key
 * names.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

public class AudioStateIconTests
{
    [Theory]
    [InlineData(0, 0, "icon_sound")]
    [InlineData(1, 0, "icon_sound")]
    [InlineData(0, 1, "icon_sound")]
    [InlineData(1, 1, "icon_sound_off")]
    public void The_menu_audio_shortcut_shows_a_muted_speaker_only_while_sound_and_music_are_both_off(int soundOff, int musicOff, string expected)
    {
        using var f = new MenuFixture();
        f.LoadMenu();
        // Written after the menu has loaded, so the icon must follow a change while it is showing.
        Prefs.SetInt("IsSoundOn", soundOff);
        Prefs.SetInt("IsMusicOn", musicOff);
        f.Runner.Frames(2);
        var icon = SceneObject.FindFirst<AudioStateIcon>().icon;
        Assert.Same(Sprite.Named(expected), icon.Sprite);
    }
}
