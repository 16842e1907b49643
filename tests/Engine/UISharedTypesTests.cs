/*
 * Checks the small types that UI code builds on: colours, textures, sprites and rectangles. The
 * tests call them directly without opening a HeadlessRunner, so they also show that these types
 * work with no runtime started. They concentrate on the edges: malformed text, values out of
 * range, pixels outside a texture and rectangles that only touch.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Tests.Engine;

public class UISharedTypesTests
{
    /// <summary>
    /// Hex 80 is 128, hence 128/255. Without alpha digits the colour is opaque, three-digit text
    /// doubles each digit (0F0 becomes 00FF00), and surrounding spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("ff800080", 1f, 128 / 255f, 0f, 128 / 255f)]
    [InlineData("#0F0", 0f, 1f, 0f, 1f)]
    [InlineData("  #000000  ", 0f, 0f, 0f, 1f)]
    public void Hex_colours_parse_with_or_without_hash_and_alpha(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData(null)]
    public void Malformed_hex_colours_are_refused(string hex)
    {
        // The two entry points refuse the same inputs in different ways: one returns false, the
        // other throws FormatException, for null as well.
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Colours_round_trip_through_bytes_and_hex_and_lerp_clamps()
    {
        var c = Color.FromHex("#336699CC");
        Assert.Equal("#336699CC", c.ToHex());
        Assert.Equal(new Color32(0x33, 0x66, 0x99, 0xCC), (Color32)c);
        // Channels are clamped before conversion, so 2 gives 255 and -1 gives 0. The middle value
        // 0.5 × 255 = 127.5 rounds up to 128, and alpha defaults to 1.
        Assert.Equal((Color32)new Color(2f, -1f, 0.5f), new Color32(255, 0, 128, 255));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(0.25f, Color.Red.WithAlpha(0.25f).A);
    }

    [Fact]
    public void A_texture_changes_version_only_when_applied_and_ignores_writes_outside_it()
    {
        var t = new Texture2D(4, 2, "t");
        // Later checks are relative to this value, so the starting version does not matter.
        int v = t.Version;
        t.SetPixel(3, 1, new Color32(1, 2, 3));
        t.SetPixel(4, 0, new Color32(9, 9, 9)); // off the right edge
        t.SetPixel(-1, 0, new Color32(9, 9, 9));
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        Assert.Equal(new Color32(1, 2, 3), t.GetPixel(3, 1));
        // Row 2 is just below a texture two rows high; reading there gives the default colour and
        // does not throw.
        Assert.Equal(default, t.GetPixel(0, 2));
        // Only the pixel at (3,1) may have red in it, so the writes outside were dropped and did
        // not wrap into a neighbouring row.
        Assert.Equal(1, t.Pixels.Count(p => p.R != 0));
        // A 4 by 2 texture needs exactly 8 pixels, so 7 are refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color32[7]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Fact]
    public void Sprites_come_from_a_texture_region_or_a_shared_procedural_name()
    {
        var tex = new Texture2D(64, 32, "sheet");
        var s = Sprite.Create(tex, new Rect(0, 0, 64, 32), Vector2.Zero);
        Assert.False(s.IsProcedural);
        Assert.Equal(100f, s.PixelsPerUnit);
        Assert.Same(Sprite.Named("joystick_base"), Sprite.Named("joystick_base"));
        Assert.True(Sprite.Named("joystick_base").IsProcedural);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(10f, 2f, false)] // right edge belongs to the neighbour
    [InlineData(2f, 5f, false)]  // bottom edge likewise
    [InlineData(-0.01f, 2f, false)]
    public void Rects_contain_their_top_left_edges_but_not_their_bottom_right_ones(float x, float y, bool inside)
    {
        Assert.Equal(inside, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Rect_intersections_are_empty_when_rects_do_not_touch()
    {
        var a = new Rect(0, 0, 10, 10);
        Assert.Equal(new Rect(5, 5, 5, 5), a.Intersect(new Rect(5, 5, 10, 10)));
        // The plain difference of the edges would be 10 - 20 = -10; the width stops at zero.
        Assert.Equal(0f, a.Intersect(new Rect(20, 20, 5, 5)).Width);
        // Sharing the edge x = 10 is no overlap, in line with Contains leaving out right and
        // bottom edges.
        Assert.False(a.Overlaps(new Rect(10, 0, 5, 5)));
    }
}
