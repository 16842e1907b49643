/*
 * Pins down how Json turns text into plain C# objects and back. The nested types are the targets:
 * their field initialisers show which members the reader left alone, and their names show how keys
 * are matched. Reading goes through FromJson, through TryFromJson for a result without an
 * exception, or through FromJsonOverwrite for an object that already exists. A bad value costs
 * just its own member, while text that does not fit the target as a whole is an error.
 */
using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

public class ServicesJsonTests
{
    // Shapes like the cross-promotion records: public fields with empty-string defaults.
    public class App { public string Package = ""; public string HeaderImage = ""; public string icon = ""; }
    /// <summary>
    /// Gives a top-level JSON array a named member to land in; the test wraps the array text in
    /// {"apps": ...} to match.
    /// </summary>
    public class AppList { public App[] apps; }
    /// <summary>
    /// The score starts at 1.5 and not at 0, so a reader that cleared missing members would be
    /// noticed.
    /// </summary>
    public class Featured { public string pakagenname = ""; public string name = ""; public int bit; public float score = 1.5f; public bool live; }
    public class Nested { public Featured card; public List<int> counts = new(); public Dictionary<string, App> byId; public string Title { get; set; } = "none"; public Kind kind; }
    /// <summary>
    /// Two fields that differ only in case, so a key such as "NAME" fits both equally well when
    /// case is ignored.
    /// </summary>
    public class Twins { public string name = ""; public string Name = ""; }
    public enum Kind { Plain, Fancy }
    public struct Point { public int x; public int y; }

    [Fact]
    public void A_wrapped_list_fills_records_by_member_name_ignoring_unknown_members_and_keeping_defaults_for_missing_ones()
    {
        // The first record has an unknown number, the second an unknown object with nested content
        // that must be skipped whole. The second also lacks two members, which keep their
        // empty-string defaults.
        string body = "[{\"Package\":\"com.a\",\"HeaderImage\":\"h.png\",\"icon\":\"i.png\",\"rating\":4.5}," +
                      "{\"Package\":\"com.b\",\"extra\":{\"deep\":[1,2,{}]}}]";
        var list = Json.FromJson<AppList>("{\"apps\":" + body + "}");
        Assert.Equal(2, list.apps.Length);
        Assert.Equal(("com.a", "h.png", "i.png"), (list.apps[0].Package, list.apps[0].HeaderImage, list.apps[0].icon));
        Assert.Equal(("com.b", "", ""), (list.apps[1].Package, list.apps[1].HeaderImage, list.apps[1].icon));
    }

    /// <summary>
    /// An exact name wins over a loose one whichever comes first in the text. The text "7" is
    /// accepted for an int, but "seven" and 1.5 leave it at 0 and reading goes on. A number given
    /// for a string becomes "42", while an explicit null replaces the default.
    /// </summary>
    [Theory]
    [InlineData("{\"pakagenname\":\"com.x\",\"name\":\"X\",\"bit\":3}", "com.x", "X", 3)]
    [InlineData("{\"PAKAGENNAME\":\"com.x\",\"Name\":\"X\"}", "com.x", "X", 0)]
    [InlineData("{\"Name\":\"loose\",\"name\":\"exact\"}", "", "exact", 0)]
    [InlineData("{\"name\":\"exact\",\"NAME\":\"loose\"}", "", "exact", 0)]
    [InlineData("{\"bit\":\"7\"}", "", "", 7)]
    [InlineData("{\"bit\":\"seven\",\"name\":\"kept going\"}", "", "kept going", 0)]
    [InlineData("{\"bit\":1.5}", "", "", 0)]
    [InlineData("{\"name\":42}", "", "42", 0)]
    [InlineData("{\"name\":null}", "", null, 0)]
    [InlineData("{}", "", "", 0)]
    public void Members_match_exactly_first_then_ignoring_case_and_a_bad_value_leaves_only_its_member_unset(string json, string package, string name, int bit)
    {
        var f = Json.FromJson<Featured>(json);
        Assert.Equal((package, name, bit), (f.pakagenname, f.name, f.bit));
        Assert.Equal(1.5f, f.score);
    }

    [Fact]
    public void Members_that_differ_only_in_case_each_take_their_exact_name()
    {
        // The keys come in the opposite order to the fields, so matching by position would swap
        // the two values.
        var t = Json.FromJson<Twins>("{\"Name\":\"upper\",\"name\":\"lower\"}");
        Assert.Equal(("lower", "upper"), (t.name, t.Name));
        var loose = Json.FromJson<Twins>("{\"NAME\":\"which?\"}");
        Assert.Equal(("", ""), (loose.name, loose.Name)); // ambiguous: neither
    }

    [Fact]
    public void Nested_records_lists_dictionaries_properties_enums_and_structs_are_filled()
    {
        // The key "title" reaches the property Title by ignoring case, and the number 1 selects
        // Fancy because Plain is 0.
        var n = Json.FromJson<Nested>("{\"card\":{\"name\":\"Card\",\"live\":true},\"counts\":[1,2,3]," +
                                      "\"byId\":{\"a\":{\"icon\":\"a.png\"}},\"title\":\"T\",\"kind\":1}");
        Assert.Equal("Card", n.card.name);
        Assert.True(n.card.live);
        Assert.Equal([1, 2, 3], n.counts);
        Assert.Equal("a.png", n.byId["a"].icon);
        Assert.Equal("T", n.Title);
        Assert.Equal(Kind.Fancy, n.kind);
        Assert.Equal(new Point { x = 3, y = -4 }, Json.FromJson<Point>("{\"x\":3,\"y\":-4}"));
        Assert.Equal([5, 6], Json.FromJson<int[]>("[5,6]"));
    }

    /// <summary>
    /// "just text" is valid JSON but a string, not an object, so it fails like the broken inputs
    /// do. An empty AppList would hide a failed download, hence the exception, or false with a null
    /// value from TryFromJson.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"apps\":[")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("\"just text\"")]
    [InlineData(null)]
    public void Text_that_is_not_a_matching_JSON_value_is_an_error_not_an_empty_record(string json)
    {
        Assert.Throws<FormatException>(() => Json.FromJson<AppList>(json));
        Assert.False(Json.TryFromJson<AppList>(json, out var value));
        Assert.Null(value);
    }

    [Fact]
    public void Written_records_read_back_the_same()
    {
        var original = new Nested { card = new Featured { pakagenname = "p", name = "n", bit = 2, live = true }, counts = [9], Title = "t", kind = Kind.Fancy };
        var back = Json.FromJson<Nested>(Json.ToJson(original));
        // Nested does not define equality, so the two objects are compared by their JSON text. The
        // Contains check then rules out a writer that produces equal but empty output for both.
        Assert.Equal(Json.ToJson(original), Json.ToJson(back));
        Assert.Contains("\"pakagenname\":\"p\"", Json.ToJson(original));
    }

    /// <summary>
    /// The text mentions just the name, so bit must keep the 4 it had before the call.
    /// </summary>
    [Fact]
    public void An_existing_object_can_be_overwritten_member_by_member()
    {
        var f = new Featured { name = "old", bit = 4 };
        Json.FromJsonOverwrite("{\"name\":\"new\"}", f);
        Assert.Equal(("new", 4), (f.name, f.bit));
    }
}
