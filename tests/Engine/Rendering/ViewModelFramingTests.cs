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

/// <summary>What the aimed view and the pickup on the ground see of each gun's model.</summary>
public class GunModelTests
{
    // Every triangle of the gun's own parts (not hands or sleeves) in the gun's space.
    static List<(Vector3 a, Vector3 b, Vector3 c)> Triangles(SceneObject gun)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var r in gun.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.SceneObject.Name is "Hands" or "Sleeves") continue;
            var pos = r.Mesh.Positions;
            var idx = r.Mesh.Indices;
            var m = r.Transform.LocalToWorld;
            for (int i = 0; i < idx.Length; i += 3)
                list.Add((Vector3.Transform(pos[idx[i]], m), Vector3.Transform(pos[idx[i + 1]], m), Vector3.Transform(pos[idx[i + 2]], m)));
        }
        return list;
    }

    // Does a ray from the eye straight ahead (-Z) at height y cross any triangle?
    static bool Blocked(List<(Vector3 a, Vector3 b, Vector3 c)> tris, float y, float eyeZ)
    {
        var o = new Vector3(0f, y, eyeZ);
        var d = -Vector3.UnitZ;
        foreach (var (a, b, c) in tris)
        {
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var t0 = o - a;
            float u = Vector3.Dot(t0, p) / det;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(t0, e1);
            float v = Vector3.Dot(d, q) / det;
            if (v < 0f || u + v > 1f) continue;
            if (Vector3.Dot(e2, q) / det > 0f) return true;
        }
        return false;
    }

    public static TheoryData<int> IronSights()
    {
        var d = new TheoryData<int>();
        foreach (var w in WeaponTable.All)
            if (!w.Melee && !w.Scoped) d.Add(w.Number);
        return d;
    }

    [Theory]
    [MemberData(nameof(IronSights))]
    public void The_aimed_view_looks_along_the_top_of_the_sights_over_nothing_else(int id)
    {
        using var h = new HeadlessRunner();
        SceneObject gun = null;
        h.Runtime.Build(() => gun = Models.FirstPersonGun(id));
        var def = WeaponTable.ByNumber(id);
        var tris = Triangles(gun);
        float line = -def.AimPosition.Y, eyeZ = -def.AimPosition.Z;
        Assert.Equal(line, gun.Transform.Find("Sight").LocalPosition.Y, 4);
        // Just over the sight line the view is clear to the horizon: no hammer, rail or butt in the way.
        Assert.False(Blocked(tris, line + 0.0015f, eyeZ), $"gun {id}: something stands above its sight line");
        // Just under it the front sight is met: the sights are where the aimed view puts its line.
        Assert.True(Blocked(tris, line - 0.003f, eyeZ), $"gun {id}: no sight meets the line of the aimed view");
    }

    [Theory]
    [MemberData(nameof(ViewModelFramingTests.Guns), MemberType = typeof(ViewModelFramingTests))]
    public void The_pickup_box_holds_the_gun_it_shows(int id)
    {
        using var h = new HeadlessRunner();
        SceneObject gun = null;
        h.Runtime.Build(() => gun = PickupBuilder.LooseGun(WeaponTable.ByNumber(id)));
        var def = WeaponTable.ByNumber(id);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var (a, b, c) in Triangles(gun))
            foreach (var p in new[] { a, b, c }) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var boxMin = def.PickupCenter - def.PickupSize * 0.5f;
        var boxMax = def.PickupCenter + def.PickupSize * 0.5f;
        const float slack = 0.02f;
        string Say() => $"gun {id}: model {min}..{max}, box {boxMin}..{boxMax}";
        // Nothing of the gun sinks into the ground through its box, and the box is not much larger than the gun.
        Assert.True(Vector3.Min(min - boxMin, Vector3.Zero) is var under && under.Length() <= slack, Say());
        Assert.True(Vector3.Max(max - boxMax, Vector3.Zero).Length() <= slack, Say());
        Assert.True((def.PickupSize - (max - min)).Length() <= 0.08f, Say());
    }
}
