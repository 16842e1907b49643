/*
 * Checks the sprite table through the pixels it produces, the names it holds and the entries it
 * refuses. Sprites come from two sources: pictures painted for the HUD, level panels and menus,
 * and sprites that UiSprites rasterizes by name. Picture() hides that difference, so each stored
 * print can be compared in the same way. The other tests match table, prints and source code by
 * name, and feed SpriteTable.Load small JSON texts, good and broken.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Content;

/// <summary>Checks over content/sprites.json, the one sprite table, and every sprite against prints of its pixels.</summary>
public class SpriteTableTests
{
    // Size and SHA-256 of the pixels of every sprite as the hand-written painters made them before the table
    // existed (sprite-prints.txt): the data must make the very same pixels.
    static readonly Dictionary<string, string> Prints = File.ReadAllLines(Path.Combine(SourceTree.Root, "tests", "Content", "sprite-prints.txt"))
        .Where(l => l.Length > 0).ToDictionary(l => l[..l.IndexOf(' ')], l => l[(l.IndexOf(' ') + 1)..], StringComparer.Ordinal);

    /// <summary>
    /// Gives one case per print, so a failure names the sprite; whether the prints cover all
    /// sprites is checked by the comparison of names below.
    /// </summary>
    public static TheoryData<string> PrintedNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in Prints.Keys) d.Add(n);
        return d;
    }

    // The painted pictures of the HUD, the level panels and the menus, by name.
    static IEnumerable<Sprite> Painted() => new[]
    {
        HudArt.Ring, HudArt.Cross, HudArt.Vignette, HudArt.Scope,
        MenuArt.LevelTile, MenuArt.SelectFrame, MenuArt.ShadeLeft, MenuArt.ShadeBottom, MenuArt.Glow,
        LevelArt.Health, LevelArt.Target, LevelArt.Arrow,
    }.Concat(LevelArt.Guns);

    /// <summary>
    /// Looks among the painted pictures first, which may be oblong, and otherwise rasterizes by
    /// name. That path gives back a single size, so its width and height are the same.
    /// </summary>
    static (int w, int h, Color32[] px) Picture(string name)
    {
        var painted = Painted().FirstOrDefault(s => s.Name == name);
        if (painted != null) return (painted.Texture.Width, painted.Texture.Height, painted.Texture.Pixels);
        var px = UiSprites.Rasterize(name, out int size);
        return (size, size, px);
    }

    [Theory]
    [MemberData(nameof(PrintedNames))]
    public void Each_sprite_comes_out_pixel_for_pixel_as_before(string name)
    {
        var (w, h, px) = Picture(name);
        Assert.NotNull(px);
        // The size stands beside the hash because the bytes alone don't tell a 30x10 picture from
        // a 10x30 one. The form, such as 30x10 and then upper-case hex, must match the print file.
        Assert.Equal(Prints[name], $"{w}x{h} {Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(px.AsSpan())))}");
    }

    [Fact]
    public void The_table_names_each_sprite_once_and_every_picture_is_painted_by_its_screen()
    {
        var names = SpriteTable.All.Select(s => s.Name).ToArray();
        Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        var painted = Painted().Select(s => s.Name).ToArray();
        // The guns' pictures share one entry, "level.gun", and are named after their weapon numbers.
        static string Entry(string sprite) => Regex.IsMatch(sprite, @"^level\.gun\d+$") ? "level.gun" : sprite;
        // Several guns' pictures fold into the one name "level.gun", hence the Distinct before
        // comparing. A picture entry that no screen paints fails here, and so does a painted
        // picture without an entry.
        Assert.Equal(SpriteTable.All.Where(s => s.Kind == SpriteDef.Picture).Select(s => s.Name).Order(StringComparer.Ordinal),
            painted.Select(Entry).Distinct().Order(StringComparer.Ordinal));
        // Here the guns keep their numbered names, since each has its own print. Nothing removes
        // duplicates, so a name that is both a UI sprite and a painted picture would appear twice
        // and fail.
        Assert.Equal(Prints.Keys.Order(StringComparer.Ordinal), UiSprites.Names.Concat(painted).Order(StringComparer.Ordinal));
        Assert.All(SpriteTable.All.Where(s => s.Kind is SpriteDef.Shape or SpriteDef.Painted), s => Assert.True(UiSprites.IsKnown(s.Name)));
        // "pill" reports an infinite corner in place of a size in pixels, so code that uses the
        // corner of a nine-slice must cope with infinity.
        Assert.True(UiSprites.IsNineSlice("pill", out float pill) && float.IsPositiveInfinity(pill));
        Assert.False(UiSprites.IsKnown("menu.glow")); // a picture, not a sprite the UI draws by name
    }

    // Sprite names written in the game's code: names asked of Sprite.Named, and the icon, indicator and joystick names.
    static readonly Regex NamedCall = new(@"Sprite\.Named\(""([a-z0-9_]+)""");
    /// <summary>
    /// Takes a name with one of these three prefixes wherever it stands in quotes, so names kept in
    /// fields or passed through variables are found without a direct call to Sprite.Named.
    /// </summary>
    static readonly Regex UiName = new(@"""((?:icon|indicator|joystick)_[a-z0-9_]+)""");

    [Fact]
    public void Every_sprite_the_game_asks_for_by_name_is_in_the_table()
    {
        var asked = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in SourceTree.CSharpFiles("src"))
        {
            if (file.EndsWith("UiSprites.cs", StringComparison.Ordinal)) continue; // the shapes themselves
            var text = File.ReadAllText(file);
            foreach (Match m in NamedCall.Matches(text)) asked.Add(m.Groups[1].Value);
            foreach (Match m in UiName.Matches(text)) asked.Add(m.Groups[1].Value);
        }
        // Proves that the scan finds something, as an empty result would pass the last check.
        // "circle" has none of the three prefixes, so it can only come from the Sprite.Named
        // pattern.
        Assert.Contains("icon_fire", asked);
        Assert.Contains("circle", asked);
        Assert.Equal(Array.Empty<string>(), asked.Where(n => !UiSprites.IsKnown(n)).ToArray());
    }

    /// <summary>
    /// Size may be one figure or a width and height, and the message gives both, as in 0x0 when
    /// neither is set. A slice needs exactly one of corner and round ends: the cases with none and
    /// with both are refused alike. A colour fails with two figures in place of three, or with a
    /// figure of 2.
    /// </summary>
    [Theory]
    [InlineData(@"{ ""sprites"": [] }", "no sprites")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""picture"", ""size"": 8 }, { ""name"": ""a"", ""kind"": ""picture"", ""size"": 8 } ] }", "'a' is named twice")]
    [InlineData(@"{ ""sprites"": [ { ""kind"": ""picture"", ""size"": 8 } ] }", "sprite 0 has no name")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""sticker"", ""size"": 8 } ] }", "unknown kind 'sticker'")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""picture"" } ] }", "size 0x0")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""picture"", ""width"": 4096, ""height"": 8 } ] }", "size 4096x8")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""shape"", ""size"": 128, ""shape"": ""blob"" } ] }", "no known shape ('blob')")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""shape"", ""width"": 128, ""height"": 64, ""shape"": ""circle"" } ] }", "not square")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""shape"", ""size"": 128, ""shape"": ""circle"", ""rimAlpha"": 2 } ] }", "rimAlpha 2")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""painted"", ""size"": 128, ""painter"": ""spray"" } ] }", "no known painter ('spray')")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""slice"", ""size"": 64, ""look"": ""fancy"", ""corner"": 12 } ] }", "unknown slice look 'fancy'")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""slice"", ""size"": 32, ""look"": ""plain"", ""corner"": 12 } ] }", "too small")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""slice"", ""size"": 64, ""look"": ""plain"" } ] }", "either a corner or round ends")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""slice"", ""size"": 64, ""look"": ""plain"", ""corner"": 12, ""roundEnds"": true } ] }", "either a corner or round ends")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""picture"", ""size"": 8, ""colours"": { ""ink"": [1, 0] } } ] }", "colour 'ink'")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""picture"", ""size"": 8, ""colours"": { ""ink"": [1, 0, 2] } } ] }", "colour 'ink'")]
    [InlineData(@"{ ""sprites"": [ { ""name"": ""a"" ", "JSON")]
    public void A_broken_sprites_file_is_refused_naming_the_fault(string json, string fault)
    {
        // Every fault, broken JSON included, must come out as a FormatException whose message
        // holds the given text, so whoever edits the table can find the entry.
        var e = Assert.Throws<FormatException>(() => SpriteTable.Load(json));
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_good_entry_is_read_with_its_size_and_colours_and_white_for_colours_it_does_not_name()
    {
        // Width and height differ so that a mix-up of the two would show. The colour has three
        // figures and must get an alpha of 1; 0.5 and 0.25 are exact as floats, so plain equality
        // is enough.
        var s = Assert.Single(SpriteTable.Load(@"{ ""sprites"": [ { ""name"": ""a"", ""kind"": ""picture"", ""width"": 30, ""height"": 10,
            ""colours"": { ""ink"": [0.5, 0.25, 0] } } ] }"));
        Assert.Equal((30, 10), (s.Width, s.Height));
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 1f), s.Colour("ink"));
        // The entry names no "paper", and asking for it must give white without an exception.
        Assert.Equal(Color.White, s.Colour("paper"));
    }
}
