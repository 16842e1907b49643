/*
 * Checks the mission table and the GameData object that serves it: the shipped content, the JSON
 * parser, lookups by index, and which GameData stays when a second one is created. The content and
 * parser tests go through MissionTable alone, while the GameData tests create the object while a
 * HeadlessRunner is open. GameData.Instance, SceneRegistry, GameContent.Root and Log.Line are
 * static and outlive a single test, so the test that swaps the content root and adds a log
 * listener puts both back.
 */
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Levels;

public class ContentMissionTests
{
    static Mission Shipped => MissionTable.Load()[0];

    [Fact]
    public void The_shipped_mission_has_twenty_levels_with_objectives_and_targets()
    {
        var m = Shipped;
        Assert.False(string.IsNullOrWhiteSpace(m.getName()));
        Assert.False(string.IsNullOrWhiteSpace(m.getDescription()));
        // Records and layouts are paired by index, so the two lists must have the same length.
        Assert.Equal(LevelLayouts.Count, m.Levels.Length);
        foreach (var l in m.Levels)
        {
            Assert.False(string.IsNullOrWhiteSpace(l.getObjective()));
            Assert.True(l.getTarget() > 0, l.objective);
            Assert.True(l.getReward() > 0, l.objective);
        }
    }

    [Fact]
    public void Rewards_grow_from_each_level_to_the_next()
    {
        var levels = Shipped.Levels;
        // Strictly greater: two neighbours with equal rewards fail. The message counts levels from
        // 1, so i = 1 reports level 2 against level 1.
        for (int i = 1; i < levels.Length; i++)
            Assert.True(levels[i].reward > levels[i - 1].reward, $"level {i + 1} pays {levels[i].reward}, level {i} pays {levels[i - 1].reward}");
    }

    /// <summary>
    /// With twenty levels, i * 4 / 20 in whole numbers puts indexes 0 to 4 in quarter 0, 5 to 9 in
    /// quarter 1, and so on up to 15 to 19 in quarter 3.
    /// </summary>
    [Fact]
    public void At_least_four_sniper_levels_are_spread_through_the_mission()
    {
        var levels = Shipped.Levels;
        var sniper = new List<int>();
        for (int i = 0; i < levels.Length; i++) if (levels[i].isSniperLevel) sniper.Add(i);
        Assert.True(sniper.Count >= 4, $"{sniper.Count} sniper levels");
        // The indexes were collected in rising order, so a difference of 1 means neighbours: 4 and
        // 5 fail, 4 and 6 pass.
        for (int k = 1; k < sniper.Count; k++) Assert.True(sniper[k] - sniper[k - 1] > 1, "two sniper levels in a row");
        // One in each quarter of the mission.
        for (int q = 0; q < 4; q++) Assert.Contains(sniper, i => i * 4 / levels.Length == q);
    }

    /// <summary>
    /// The second case leaves out descriptions and, for B, the levels too, so the null checks show
    /// that the parser fills in what the text omits.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "M", "description": "D", "Levels": [ { "objective": "o", "target": 2, "reward": 10, "isSniperLevel": true } ] }""", 1)]
    [InlineData("""[ { "name": "A", "Levels": [] }, { "name": "B" } ]""", 2)]
    public void A_table_is_read_from_one_mission_or_an_array_of_them(string json, int missions)
    {
        var table = MissionTable.Parse(json);
        Assert.Equal(missions, table.Length);
        Assert.All(table, m => Assert.NotNull(m.Levels));
        Assert.All(table, m => Assert.NotNull(m.description));
    }

    [Fact]
    public void Level_fields_left_out_of_the_table_default_to_empty_zero_and_false()
    {
        var l = MissionTable.Parse("""{ "Levels": [ {} ] }""")[0].Levels[0];
        Assert.Equal("", l.objective);
        Assert.Equal(0, l.target);
        Assert.Equal(0, l.reward);
        Assert.False(l.isSniperLevel);
    }

    [Fact]
    public void A_level_index_outside_the_table_fails_the_lookup()
    {
        using var h = new HeadlessRunner();
        var data = GameData.Create();
        // Same, not Equal: the lookup hands out the table's own object.
        Assert.Same(data.Missions[0].Levels[19], data.getSelectedLevel(0, 19));
        Assert.Same(data.Missions[0], data.getSelectedMission(0));
        // 20 is the first index past the twenty levels and 1 the first past the only mission;
        // neither is clamped to a valid entry.
        Assert.Throws<IndexOutOfRangeException>(() => data.getSelectedLevel(0, 20));
        Assert.Throws<IndexOutOfRangeException>(() => data.getSelectedMission(1));
    }

    [Fact]
    public void The_first_GameData_survives_the_next_scene_and_the_copy_in_that_scene_removes_itself()
    {
        SceneRegistry.Register("ContentDataFirst", () => GameData.Create());
        // "Other" is there to prove that the second scene really loaded; without it, a load that
        // did nothing would pass as well.
        SceneRegistry.Register("ContentDataSecond", () => { GameData.Create(); new SceneObject("Other"); });
        using var h = new HeadlessRunner();
        h.LoadScene("ContentDataFirst");
        h.Frame();
        var first = GameData.Instance;
        Assert.True(first.IsAlive());

        h.LoadScene("ContentDataSecond");
        h.Frame();
        Assert.Same(first, GameData.Instance);
        Assert.True(first.IsAlive());
        Assert.True(first.SceneObject.IsPersistent);
        // Instance alone would not show whether the second copy still exists beside the first, so
        // the living ones are counted.
        Assert.Single(SceneObject.FindAll<GameData>());
        Assert.NotNull(SceneObject.Find("Other"));
    }

    /// <summary>
    /// The cases are text that breaks off, a valid document holding only null, and no file at all,
    /// as a null argument writes nothing.
    /// </summary>
    [Theory]
    [InlineData("{ \"Levels\": [ ")]
    [InlineData("null")]
    [InlineData(null)]
    public void A_broken_or_missing_mission_table_is_reported_and_leaves_the_table_empty(string json)
    {
        var saved = GameContent.Root;
        var dir = Directory.CreateTempSubdirectory("zolta-content").FullName;
        if (json != null) File.WriteAllText(Path.Combine(dir, MissionTable.DefaultFile), json);
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // The listener is added before GameData is created, so errors logged during its creation
        // are caught.
        Log.Line += Listen;
        try
        {
            GameContent.Root = dir;
            // Declared inside the try block, the runner is disposed before the finally block
            // restores the root and deletes the folder.
            using var h = new HeadlessRunner();
            var data = GameData.Create();
            Assert.Empty(data.Missions);
            Assert.Contains(errors, e => e.Contains(MissionTable.DefaultFile));
        }
        finally
        {
            Log.Line -= Listen;
            GameContent.Root = saved;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_by_the_next_GameData_created()
    {
        using var h = new HeadlessRunner();
        var first = GameData.Create();
        SceneObject.Destroy(first.SceneObject);
        // A frame passes between the destruction and the next creation; a first instance that
        // still counted as alive would be kept and the new one removed, as in the scene test.
        h.Frame();
        var second = GameData.Create();
        h.Frame();
        Assert.Same(second, GameData.Instance);
        Assert.True(second.IsAlive());
        Assert.Equal(LevelLayouts.Count, second.getSelectedMission(0).Levels.Length);
    }
}
