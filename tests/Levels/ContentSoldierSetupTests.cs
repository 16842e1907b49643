/*
 * Follows a soldier from level JSON to the scene: LevelLayouts.Parse turns the text into entries,
 * and SoldierSetup copies an entry onto a TerroristAI and builds its detection zone. The copy test
 * pairs entry properties with soldier fields by reflection, so a new pair is covered without
 * touching the test as long as its type has a test value. The parser tests need no scene and open
 * no runner.
 */
using System.Numerics;
using System.Reflection;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Levels;

public class ContentSoldierSetupTests
{
    /// <summary>The soldier field an entry property sets: the same name, or the same name with a leading underscore.</summary>
    static FieldInfo Target(PropertyInfo p) =>
        typeof(TerroristAI).GetField(p.Name) ?? typeof(TerroristAI).GetField("_" + p.Name);

    [Fact]
    public void Every_soldier_field_a_level_authors_reaches_the_soldier()
    {
        using var h = new HeadlessRunner();
        var entry = new SoldierEntry();
        // A property without a public field of a matching name is left out here, not reported.
        var props = typeof(SoldierEntry).GetProperties().Where(p => p.CanWrite && Target(p) != null).ToList();
        // Guards against an empty or shrunken list, for instance after a rename, with which the
        // loops below would pass while checking little.
        Assert.True(props.Count >= 15, $"only {props.Count} entry properties match soldier fields");
        int n = 0;
        foreach (var p in props)
        {
            n++;
            // n rises with each property, so no two floats share a value and a swapped pair shows:
            // the first property, if a float, gets 11, the second 12. A type not listed throws,
            // which forces a test value to be added for it.
            object v = p.PropertyType == typeof(float) ? 10f + n
                : p.PropertyType == typeof(bool) ? true
                : p.PropertyType.IsEnum ? Enum.GetValues(p.PropertyType).GetValue(1)
                : throw new InvalidOperationException($"no test value for {p.Name}");
            p.SetValue(entry, v);
        }
        var ai = new SceneObject("Soldier").AddComponent<TerroristAI>();
        var wps = new SceneObject("WayPoints").Transform;
        SoldierSetup.Apply(entry, ai, wps);
        // Both values come back boxed as objects, so Equals is needed; == would compare references
        // and fail.
        foreach (var p in props) Assert.True(Equals(p.GetValue(entry), Target(p).GetValue(ai)), $"{p.Name} was not copied");
        Assert.Same(wps, ai.wayPoints);
    }

    [Fact]
    public void The_detection_zone_is_a_trigger_of_the_authored_size_that_ray_casts_pass_through()
    {
        using var h = new HeadlessRunner();
        var entry = new SoldierEntry { DetectionZone = new Vector3(14, 4, 18), DetectionCenter = new Vector3(0, 1, -4) };
        var soldier = new SceneObject("Soldier");
        var detector = SoldierSetup.AddDetectionZone(entry, soldier.Transform);
        var box = detector.GetComponent<BoxCollider>();
        Assert.True(box.IsTrigger);
        Assert.Equal(entry.DetectionZone, box.Size);
        Assert.Equal(entry.DetectionCenter, box.Center);
        // The box is centred at z = -4 and 18 deep, so it spans z = -13 to 5. A ray from z = 10
        // towards -Z meets it after 5 m, well within its 30 m.
        h.Frame();
        // Even a ray that looks for triggers passes: the zone sits on "Ignore Raycast".
        Assert.False(Physics.Raycast(new Vector3(0, 1, 10), -Vector3.UnitZ, out _, 30f, Layers.DefaultRaycastMask, hitTriggers: true));
        // The counterpart of the check above: the same ray over all layers does hit, so the first
        // miss is due to the layer and not to a missing box.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 10), -Vector3.UnitZ, out _, 30f, Layers.All, hitTriggers: true), "the zone is in the physics world");
    }

    [Theory]
    [InlineData("""{ "soldiers": [ { "startBehave": "WALKER", "alertBehave": "FOLLOWER" } ] }""", StartBehave.WALKER, AlertBehave.FOLLOWER)]
    [InlineData("""{ "soldiers": [ {} ] }""", StartBehave.IDLE, AlertBehave.WAYPOINTS)]
    public void Behaviours_are_read_by_name_and_default_to_standing_and_waypoints(string json, StartBehave start, AlertBehave alert)
    {
        var s = LevelLayouts.Parse(json).Soldiers[0];
        Assert.Equal(start, s.StartBehave);
        Assert.Equal(alert, s.AlertBehave);
    }

    /// <summary>
    /// In order: an unknown name, a number where a name belongs, a position of two numbers and a
    /// rotation of four.
    /// </summary>
    [Theory]
    [InlineData("""{ "soldiers": [ { "startBehave": "RUNNER" } ] }""")]
    [InlineData("""{ "soldiers": [ { "startBehave": 1 } ] }""")]
    [InlineData("""{ "start": { "position": [1, 2] } }""")]
    [InlineData("""{ "geometry": [ { "rotation": [0, 1, 2, 3] } ] }""")]
    public void A_misspelt_behaviour_or_a_malformed_vector_fails_the_load(string json)
    {
        // ThrowsAny also accepts exceptions derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LevelLayouts.Parse(json));
    }

    /// <summary>
    /// A single number turns the piece about Y only, so 30 becomes (0, 30, 0).
    /// </summary>
    [Theory]
    [InlineData("30", 0f, 30f, 0f)]
    [InlineData("[10, 20, 30]", 10f, 20f, 30f)]
    public void A_piece_rotation_is_a_yaw_or_three_euler_angles(string rotation, float x, float y, float z)
    {
        var g = LevelLayouts.Parse($$"""{ "geometry": [ { "kind": "crate", "rotation": {{rotation}} } ] }""").Geometry[0];
        Assert.Equal(new Vector3(x, y, z), g.Rotation);
    }
}
