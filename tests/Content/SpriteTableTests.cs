using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Content;

/// <summary>Every sprite the game paints, against prints of its pixels.</summary>
public class SpriteTableTests
{
    // Size and SHA-256 of the pixels of every sprite as the hand-written painters made them before the table
    // existed (sprite-prints.txt): the data must make the very same pixels.
    static readonly Dictionary<string, string> Prints = File.ReadAllLines(Path.Combine(SourceTree.Root, "tests", "Content", "sprite-prints.txt"))
        .Where(l => l.Length > 0).ToDictionary(l => l[..l.IndexOf(' ')], l => l[(l.IndexOf(' ') + 1)..], StringComparer.Ordinal);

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
        LevelArt.Health, LevelArt.Target, LevelArt.Coin, LevelArt.Arrow,
    }.Concat(LevelArt.Guns);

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
        Assert.Equal(Prints[name], $"{w}x{h} {Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(px.AsSpan())))}");
    }
}
