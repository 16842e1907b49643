/*
 * Tests a bare level list of four entries, assembled by hand from the selection manager and the
 * lock component instead of loaded with a scene. Build wires the two components to arrays in which
 * index i is the highlight and the lock of entry i. The tests then advance game time, because the
 * first highlight comes on a delay after the start.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Menus;

public class SimpleLevelListTests
{
    sealed class List
    {
        public LevelSlectionManager Manager;
        public LockedLevels Locks;
        public SceneObject[] Highlights, LockOverlays;
    }

    /// <summary>
    /// GameData is created first, because the chosen level is later compared with its first
    /// mission. Highlights are switched off here but lock overlays are left on, so an overlay found
    /// inactive afterwards was opened by the components and not by this setup.
    /// </summary>
    static List Build(MenuFixture f)
    {
        var list = new List();
        f.Runner.Runtime.Build(() =>
        {
            GameData.Create();
            var o = new SceneObject("Level List");
            o.AddComponent<AudioSource>();
            list.Manager = o.AddComponent<LevelSlectionManager>();
            list.Manager.selectSound = SoundBank.Get("click");
            list.Locks = o.AddComponent<LockedLevels>();
            list.Highlights = new SceneObject[4];
            list.LockOverlays = new SceneObject[4];
            for (int i = 0; i < 4; i++)
            {
                list.Highlights[i] = new SceneObject("Highlight " + i, o.Transform);
                list.Highlights[i].SetActive(false);
                list.LockOverlays[i] = new SceneObject("Lock " + i, o.Transform);
            }
            list.Manager.imageButton = list.Highlights;
            list.Locks.locks = list.LockOverlays;
        });
        return list;
    }

    [Fact]
    public void With_nothing_stored_the_first_entry_is_open_and_highlighted_half_a_second_after_the_screen_starts()
    {
        using var f = new MenuFixture();
        var list = Build(f);
        f.Runner.Frame();

        Assert.False(list.LockOverlays[0].ActiveSelf);
        for (int i = 1; i < 4; i++) Assert.True(list.LockOverlays[i].ActiveSelf);
        Assert.False(list.Highlights[0].ActiveSelf);

        // The checks bracket the half-second delay: at about 0.45 s the highlight is still off and
        // once is true, and at about 0.55 s both have flipped.
        f.Runner.RunGameSeconds(0.45f);
        Assert.False(list.Highlights[0].ActiveSelf);
        Assert.True(list.Manager.once);
        f.Runner.RunGameSeconds(0.1f);
        Assert.True(list.Highlights[0].ActiveSelf);
        Assert.False(list.Manager.once);
        Assert.Equal(0, LevelSlectionManager.indexLevel);
    }

    [Fact]
    public void Choosing_an_entry_highlights_only_it_remembers_its_level_and_plays_the_select_sound()
    {
        using var f = new MenuFixture();
        var list = Build(f);
        // Runs past the delayed first highlight, so that it cannot arrive after the choice and
        // disturb the result.
        f.Runner.RunGameSeconds(0.6f);
        var recorder = f.Runner.Runtime.GetSystem<AudioSystem>().Recorder;
        // Sounds recorded up to here are skipped later, so only a click played by the selection
        // counts.
        int played = recorder.Played.Count;

        list.Manager.LevelSelectionButtons(2);
        f.Runner.Frame();

        Assert.Equal(new[] { false, false, true, false }, list.Highlights.Select(h => h.ActiveSelf));
        Assert.Same(GameData.Instance.Missions[0].Levels[2], list.Manager._selectedLevel);
        Assert.Contains(recorder.Played.Skip(played), p => p.ClipName == "click");
    }

    [Fact]
    public void Play_clears_the_start_panel_flag_and_goes_on_to_build_index_one()
    {
        using var f = new MenuFixture();
        var list = Build(f);
        f.Runner.Frame();

        list.Manager.PlayButton();
        f.Runner.Frame();

        Assert.False(StartPanel.first);
        Assert.Equal(SceneRegistry.NameAt(1), Scenes.ActiveName);
    }
}
