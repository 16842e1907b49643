/*
 * Examines generated pixels directly, without a window. Every TextureKind except None is generated
 * and checked for variation and for edges that join when tiled, by comparing colour steps across
 * the wrap with steps inside the tile. A separate test checks the alpha and brightness of effect
 * sprites at a corner and at the centre.
 */
using Zolta.Desktop;
using Zolta.Engine;

namespace Zolta.Tests.Desktop;

public class ProceduralTextureTests
{
    public static TheoryData<TextureKind> Patterns()
    {
        var d = new TheoryData<TextureKind>();
        foreach (var k in Enum.GetValues<TextureKind>()) if (k != TextureKind.None) d.Add(k);
        return d;
    }

    static int Diff(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Every_pattern_has_texture_and_tiles_without_a_seam(TextureKind kind)
    {
        const int n = ProceduralTextures.Size;
        var px = ProceduralTextures.Generate(kind, n);
        Assert.Equal(n * n, px.Length);
        // Different colours may share one weighted sum, so the distinct count can be too low but
        // never too high.
        Assert.True(px.Select(p => p.R + p.G * 7 + p.B * 13).Distinct().Count() > 2, $"{kind} is flat");

        // The step between neighbours across the wrap is like an ordinary step inside the tile.
        double insideX = 0, insideY = 0, wrapX = 0, wrapY = 0;
        // i serves as the row for the x sums and as the column for the y sums, so one pass covers
        // both directions.
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n - 1; j++)
            {
                insideX += Diff(px[i * n + j], px[i * n + j + 1]);
                insideY += Diff(px[j * n + i], px[(j + 1) * n + i]);
            }
            wrapX += Diff(px[i * n + n - 1], px[i * n]);
            wrapY += Diff(px[(n - 1) * n + i], px[i]);
        }
        // Each inside sum holds n * (n - 1) steps; dividing by n - 1 leaves the average for n
        // steps, the same number a wrap sum holds.
        insideX /= n - 1; insideY /= n - 1;
        // The extra n * 3 allows three colour units per row, so a pattern with almost no inner
        // contrast does not fail over tiny differences.
        Assert.True(wrapX <= insideX * 3 + n * 3, $"{kind}: seam across x ({wrapX} against {insideX})");
        Assert.True(wrapY <= insideY * 3 + n * 3, $"{kind}: seam across y ({wrapY} against {insideY})");
    }

    [Fact]
    public void Soft_sprites_fade_out_before_their_edges()
    {
        var puff = EffectTextures.Generate(EffectTextures.Kind.Puff);
        int s = EffectTextures.Size;
        Assert.Equal(0, puff[0].A);
        Assert.True(puff[(s / 2) * s + s / 2].A > 150);
        var hole = EffectTextures.Generate(EffectTextures.Kind.BulletHole);
        Assert.True(hole[(s / 2) * s + s / 2].R < 40 && hole[(s / 2) * s + s / 2].A == 255);
    }
}
