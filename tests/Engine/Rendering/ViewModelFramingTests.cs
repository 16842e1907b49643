using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Engine.Rendering;

/// <summary>How the held guns' hands and sleeves sit in a 16:9 view at the player's 65° field of view.</summary>
public class ViewModelFramingTests
{
    const float Fov = 65f, Aspect = 16f / 9f, Near = 0.03f;
    const int GridW = 96, GridH = 54;

    public static TheoryData<int> Guns()
    {
        var d = new TheoryData<int>();
        for (int id = 0; id < WeaponTable.Count; id++) d.Add(id);
        return d;
    }

    // Marks the coarse screen cells whose centres the part's triangles cover, with the gun at its hip place.
    static void Cover(SceneObject gun, string part, Vector3 hip, bool[,] cells)
    {
        var r = gun.Transform.Find(part)?.SceneObject.GetComponent<MeshRenderer>();
        Assert.NotNull(r);
        float t = MathF.Tan(Fov * MathX.Deg2Rad * 0.5f);
        var pos = r.Mesh.Positions;
        var idx = r.Mesh.Indices;
        var s = new Vector2[3];
        for (int tri = 0; tri < idx.Length; tri += 3)
        {
            bool behind = false;
            for (int k = 0; k < 3; k++)
            {
                var p = Vector3.Transform(pos[idx[tri + k]], r.Transform.LocalToWorld) + hip;
                if (p.Z > -Near) { behind = true; break; }
                s[k] = new Vector2(p.X / (-p.Z * t * Aspect), p.Y / (-p.Z * t));
            }
            if (behind) continue;
            for (int y = 0; y < GridH; y++)
                for (int x = 0; x < GridW; x++)
                {
                    var c = new Vector2((x + 0.5f) / GridW * 2f - 1f, (y + 0.5f) / GridH * 2f - 1f);
                    if (Inside(c, s[0], s[1], s[2])) cells[x, y] = true;
                }
        }
    }

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 u, Vector2 v, Vector2 w) => (v.X - u.X) * (w.Y - u.Y) - (v.Y - u.Y) * (w.X - u.X);
        float e0 = Edge(a, b, p), e1 = Edge(b, c, p), e2 = Edge(c, a, p);
        return (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Hands_and_sleeves_keep_clear_of_the_crosshair_and_cover_little_of_the_view(int id)
    {
        using var h = new HeadlessRunner();
        SceneObject gun = null;
        h.Runtime.Build(() => gun = Models.FirstPersonGun(id));
        var cells = new bool[GridW, GridH];
        var hip = WeaponTable.ByNumber(id).HipPosition;
        Cover(gun, "Hands", hip, cells);
        Cover(gun, "Sleeves", hip, cells);
        int covered = 0, central = 0;
        for (int y = 0; y < GridH; y++)
            for (int x = 0; x < GridW; x++)
            {
                if (!cells[x, y]) continue;
                covered++;
                float cx = (x + 0.5f) / GridW * 2f - 1f, cy = (y + 0.5f) / GridH * 2f - 1f;
                if (MathF.Abs(cx) < 0.25f && MathF.Abs(cy) < 0.25f) central++;
            }
        Assert.Equal(0, central);
        float share = covered / (float)(GridW * GridH);
        Assert.True(share < 0.035f, $"hands and sleeves of gun {id} cover {share:P1} of the view");
    }
}
