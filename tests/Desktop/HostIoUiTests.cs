/*
 * Checks the parts of the desktop UI drawing that come down to pixels and numbers, without opening
 * a window. The tests call the sprite rasteriser, the font sizing, measuring and packing code, the
 * label layout and the radial fill geometry directly and inspect the results. Those that measure
 * text share one font object.
 */
using System.Numerics;
using Zolta.Desktop;
using Zolta.Engine;

namespace Zolta.Tests.Desktop;

public class HostIoUiTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for every test case, and an instance
    /// field would create the fonts again each time.
    /// </summary>
    static readonly UiFonts Fonts = new();

    /// <summary>
    /// Makes one case per sprite, so a failure names its sprite and a newly listed name is covered
    /// without touching the test.
    /// </summary>
    public static TheoryData<string> SpriteNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in UiSprites.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_named_sprite_has_a_shape_with_clear_and_solid_parts(string name)
    {
        var px = UiSprites.Rasterize(name, out int size);
        Assert.NotNull(px);
        Assert.Equal(size * size, px.Length);
        // Alpha below 8 counts as clear and above 200 as solid, and each must cover more than a
        // fiftieth of the picture: at 64 by 64 that is at least 82 pixels.
        int clear = px.Count(p => p.A < 8), solid = px.Count(p => p.A > 200);
        // These two count as solid from a lower alpha, above 100. The assertion further down
        // excuses joystick_base from the solid check altogether.
        if (name is "gradient" or "vignette") solid = px.Count(p => p.A > 100);
        Assert.True(clear > px.Length / 50, $"{name}: nothing see-through ({clear})");
        Assert.True(solid > px.Length / 50 || name == "joystick_base", $"{name}: nothing solid ({solid})");
    }

    [Fact]
    public void No_two_icons_are_the_same_picture_and_unknown_names_have_none()
    {
        var seen = new Dictionary<string, string>();
        foreach (var n in UiSprites.Names)
        {
            if (n == "pill") continue; // the rounded panel drawn with half-height corners
            var px = UiSprites.Rasterize(n, out _);
            // Hashing the raw pixels gives a dictionary key, so one lookup compares a sprite with
            // all those before it. Only pictures that match in every pixel collide;
            // near-duplicates pass.
            string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(px.AsSpan())));
            Assert.False(seen.TryGetValue(key, out var other), $"{n} looks exactly like {other}");
            seen[key] = n;
        }
        Assert.Null(UiSprites.Rasterize("no_such_sprite", out _));
    }

    [Fact]
    public void Nine_slice_panels_have_round_clear_corners_and_a_solid_middle()
    {
        var px = UiSprites.Rasterize("rounded", out int n);
        Assert.True(UiSprites.IsNineSlice("rounded", out _));
        // Pixels are stored row by row, so row y and column x sit at y * n + x: index 0 and n * n
        // - 1 are opposite corners, and n / 2 * n + n / 2 is the middle.
        Assert.Equal(0, px[0].A);
        Assert.Equal(0, px[n * n - 1].A);
        Assert.Equal(255, px[n / 2 * n + n / 2].A);
        Assert.Equal(255, px[n / 2 * n + 2].A); // the straight left edge is solid right up to the rim
    }

    /// <summary>
    /// The smallest atlas not below the wanted size is chosen, so 12 stays 12 but 12.5 goes up to
    /// 16. Requests above the largest atlas fall back to it, as 400 does to 128.
    /// </summary>
    [Theory]
    [InlineData(10f, 12)]
    [InlineData(12f, 12)]
    [InlineData(12.5f, 16)]
    [InlineData(33f, 40)]
    [InlineData(128f, 128)]
    [InlineData(400f, 128)]
    public void Text_is_drawn_from_the_atlas_at_or_just_above_its_size(float pixels, int atlas) =>
        Assert.Equal(atlas, UiFonts.Sizes[UiFonts.SizeIndex(pixels)]);

    [Fact]
    public void The_shipped_font_measures_proportionally_bold_wider_and_scaled_with_size()
    {
        Assert.True(Fonts.Loaded);
        float w = Fonts.MeasureWidth("W", 24f, "default", false);
        float i = Fonts.MeasureWidth("i", 24f, "default", false);
        Assert.True(w > 2f * i, $"W {w} vs i {i}: not a proportional font");
        // Two equal letters must measure exactly twice one of them, so nothing is added or taken
        // away between them.
        Assert.Equal(2f * w, Fonts.MeasureWidth("WW", 24f, "default", false), 3);
        Assert.True(Fonts.MeasureWidth("Score", 24f, "default", true) > Fonts.MeasureWidth("Score", 24f, "default", false));
        float at48 = Fonts.MeasureWidth("Mission complete", 48f, "default", false);
        float at24 = Fonts.MeasureWidth("Mission complete", 24f, "default", false);
        Assert.InRange(at48 / at24, 1.9f, 2.1f);
        Assert.Equal(0f, Fonts.MeasureWidth("", 24f, "default", false));
        // Ten characters are set against five question marks, so the total falls short if the
        // symbols are dropped or measured as nothing.
        Assert.True(Fonts.MeasureWidth("€ – “ok” ✓", 24f, "default", false) > Fonts.MeasureWidth("?", 24f, "default", false) * 5f);
    }

    [Fact]
    public void Labels_wrapped_with_the_font_stay_inside_their_width()
    {
        var lines = new List<TextLine>();
        const string text = "Kill every terrorist in the compound before the helicopter comes back for you.";
        Label.Layout(lines, text, 300f, 400f, 22f, TextAnchor.UpperLeft, true, false, "default", 1f, Fonts);
        Assert.True(lines.Count >= 3);
        Assert.All(lines, l => Assert.True(l.Width <= 300f, $"'{l.Text}' is {l.Width} wide"));
        // The width stored with a line must equal a fresh measurement of its text; code that
        // aligns by the stored width would otherwise be off.
        Assert.All(lines, l => Assert.Equal(Fonts.MeasureWidth(l.Text, 22f, "default", false), l.Width, 3));
        // Spaces are removed on both sides because a line break may swallow one. What is left must
        // match exactly, so wrapping can neither lose, repeat nor reorder letters.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines.Select(l => l.Text)).Replace(" ", ""));
    }

    /// <summary>
    /// With the angles of the ray test below, 0 points right and 90 points down, so origins 0 to 3
    /// start at the bottom, right, top and left.
    /// </summary>
    [Theory]
    [InlineData(0, 90f)]
    [InlineData(1, 0f)]
    [InlineData(2, 270f)]
    [InlineData(3, 180f)]
    public void Radial_fills_start_on_the_side_their_origin_names(int origin, float degrees) =>
        Assert.Equal(degrees, RaylibUiRenderer.RadialStart(origin));

    [Theory]
    [InlineData(0f, 200f, 50f)]
    [InlineData(90f, 150f, 100f)]   // down (Y grows downwards)
    [InlineData(45f, 200f, 100f)]   // corner of a 100×100 square
    [InlineData(270f, 150f, 0f)]
    [InlineData(180f, 100f, 50f)]
    public void A_radial_ray_leaves_the_rect_on_its_edge(float degrees, float x, float y)
    {
        // The rectangle spans x from 100 to 200 and y from 0 to 100, and the ray starts at its
        // centre (150, 50). At 45 degrees it meets the right and bottom edges together, at (200,
        // 100).
        var p = RaylibUiRenderer.RectEdge(new Rect(100, 0, 100, 100), degrees);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    public static TheoryData<string, int[], int[]> AtlasBoxes()
    {
        // The fixed seed yields the same boxes each time the data is enumerated, so a failing case
        // can be repeated.
        var rng = new Random(14);
        // The lower bound is included and the upper one is not. All calls draw from the same
        // generator, so changing their order changes the boxes.
        int[] W(int n, int lo, int hi) => Enumerable.Range(0, n).Select(_ => rng.Next(lo, hi)).ToArray();
        var d = new TheoryData<string, int[], int[]>
        {
            { "one glyph", new[] { 7 }, new[] { 9 } },
            { "empty boxes (space)", new[] { 0, 0, 5 }, new[] { 0, 12, 5 } },
            { "one box wider than the rest together", new[] { 400, 3, 3, 3 }, new[] { 10, 3, 3, 3 } },
        };
        d.Add("555 glyphs at 128 px", W(555, 1, 110), W(555, 1, 150));
        d.Add("555 glyphs at 12 px", W(555, 0, 11), W(555, 0, 14));
        return d;
    }

    // Bilinear reads of a glyph's padded box must see only its own pixels and clear ones.
    [Theory]
    [MemberData(nameof(AtlasBoxes))]
    public void Atlas_boxes_keep_their_padding_clear_and_fit_a_tight_texture(string name, int[] w, int[] h)
    {
        const int pad = 4;
        var at = UiFonts.PackAtlas(w, h, pad, out int width, out int height);
        long area = 0;
        for (int i = 0; i < w.Length; i++)
        {
            // Counts each box with padding on both sides: a 7 by 9 glyph with a padding of 4 takes
            // 15 by 17, or 255 pixels. An empty glyph still takes 8 by 8.
            area += (long)(w[i] + 2 * pad) * (h[i] + 2 * pad);
            Assert.True(at[i].X >= 0 && at[i].Y >= 0 && at[i].X + w[i] + 2 * pad <= width && at[i].Y + h[i] + 2 * pad <= height, $"{name}: box {i} leaves the texture");
            for (int j = 0; j < i; j++)
            {
                // Two boxes are apart when one ends at or before the start of the other on either
                // axis. Shared edges are fine, because each box already includes its own padding.
                bool apart = at[i].X + w[i] + 2 * pad <= at[j].X || at[j].X + w[j] + 2 * pad <= at[i].X
                    || at[i].Y + h[i] + 2 * pad <= at[j].Y || at[j].Y + h[j] + 2 * pad <= at[i].Y;
                Assert.True(apart, $"{name}: boxes {i} and {j} overlap");
            }
        }
        // Allows 60 percent of waste plus a flat 4096 pixels, so that tiny inputs do not fail: for
        // 255 pixels of boxes the limit is 4504, enough for a 64 by 64 texture.
        Assert.True(width * (long)height <= area * 1.6 + 64 * 64, $"{name}: {width}x{height} for {area} px of boxes");
    }

    // The common atlas is made for every face drawn; Latin Extended gets its own only when a text needs it.
    [Fact]
    public void Codepoints_put_the_common_set_first_and_latin_extended_after_it()
    {
        var cps = UiFonts.BuildCodepoints(out int common);
        Assert.Equal(cps.Length, cps.Distinct().Count());
        Assert.All(cps.Take(common), c => Assert.False(c is >= 0x100 and < 0x250, $"U+{c:X4} in the common set"));
        // The range takes a start and a count: 0x150 codes from 0x100 end at 0x24F. The comparison
        // is ordered, so the tail must be exactly this block, ascending and without gaps.
        Assert.Equal(Enumerable.Range(0x100, 0x150), cps.Skip(common));
        foreach (int c in new[] { 'A', 'z', '?', ' ', 0xE9, 0xD7, 0x20AC, 0x2713, 0x2026 }) Assert.Contains(c, cps.Take(common));
        // Every one of them is measured, common or not.
        Assert.True(Fonts.MeasureWidth("\u0141\u00F3d\u017A", 24f, "default", false) > Fonts.MeasureWidth("d", 24f, "default", false) * 3f);
    }
}
