/*
 * Verifies the meshes that MeshFactory builds, merges and cuts from height grids, together with
 * Mesh's own index checks and bounds and MeshSplitter's cutting of large meshes. The tests need no
 * runner: they build a mesh and compare its counts, bounds, normals and areas with values worked
 * out by hand. The helpers imported from MeshGeometry do the measuring, and their central rule is
 * that a triangle's winding must agree with its vertex normals, as culling depends on the winding.
 */
using System.Numerics;
using Zolta.Engine;
using static Zolta.Tests.Engine.Rendering.MeshGeometry;

namespace Zolta.Tests.Engine.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Each row pairs a name understood by Make with the expected full size of the bounds. A name
    /// added here needs its own arm in Make, because unknown names fall through to the cone.
    /// </summary>
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "cube", new Vector3(1, 1, 1) },
        { "sphere", new Vector3(1, 1, 1) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "capsule", new Vector3(1, 2, 1) },
        { "cone", new Vector3(1, 1, 1) },
    };

    static Mesh Make(string name) => name switch
    {
        "cube" => MeshFactory.Cube(),
        "sphere" => MeshFactory.Sphere(),
        "cylinder" => MeshFactory.Cylinder(),
        "capsule" => MeshFactory.Capsule(),
        _ => MeshFactory.Cone(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_the_usual_unit_sizes_centred_on_the_origin_and_every_face_turned_outwards(string name, Vector3 size)
    {
        var m = Make(name);
        Near(size, m.Bounds.Size, 0.02f);
        Near(Vector3.Zero, m.Bounds.Center, 0.02f);
        Assert.Equal(0, InsideOutTriangles(m));
        // Outward: each face points away from the centre, so back-face culling keeps the outside.
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var f = FaceNormal(m, t);
            // A triangle without area has no direction, so it can't face either way.
            if (f.LengthSquared() < 1e-10f) continue;
            // The centre is the origin, so a face's centroid also serves as the direction from the
            // centre to that face. This works because these shapes are convex.
            Assert.True(Vector3.Dot(f, Centroid(m, t)) > 0f, $"{name} triangle {t} faces inwards");
        }
    }

    [Fact]
    public void A_plane_faces_up_and_covers_its_size()
    {
        var m = MeshFactory.Plane(8f, 4f, 3);
        // Three segments a side give 4 × 4 = 16 vertices, and the area facing up is 8 × 4 = 32.
        Assert.Equal(16, m.VertexCount);
        Near(new Vector3(8f, 0f, 4f), m.Bounds.Size);
        Assert.Equal(32f, AreaFacing(m, Vector3.UnitY), 3);
        Assert.Equal(0f, AreaFacing(m, -Vector3.UnitY), 3);
    }

    /// <summary>
    /// The area of the L is a 6 × 2 bar plus a 2 × 4 arm, 12 + 8 = 20.
    /// </summary>
    public static TheoryData<Vector2[], float> Footprints => new()
    {
        // A square given clockwise and counter-clockwise, and a concave L.
        { new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4), new Vector2(0, 4) }, 16f },
        { new[] { new Vector2(0, 4), new Vector2(4, 4), new Vector2(4, 0), new Vector2(0, 0) }, 16f },
        { new[] { new Vector2(0, 0), new Vector2(6, 0), new Vector2(6, 2), new Vector2(2, 2), new Vector2(2, 6), new Vector2(0, 6) }, 20f },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void Extruding_a_footprint_of_either_winding_gives_a_closed_outward_prism(Vector2[] polygon, float area)
    {
        var m = MeshFactory.Extrude(polygon, 3f);
        Assert.Equal(area, AreaFacing(m, Vector3.UnitY), 2);
        Assert.Equal(area, AreaFacing(m, -Vector3.UnitY), 2);
        Assert.Equal(0, InsideOutTriangles(m));
        Assert.Equal(3f, m.Bounds.Size.Y, 4);
        // Walls face away from the footprint's inside: a wall's centre plus its normal lies outside the bounds or the notch.
        var centre = m.Bounds.Center;
        // Wall triangles are weighed by area, since the L's two notch walls rightly face its
        // bounds centre. At height 3 the notch gives 2 × 4 × 3 = 24 inward against (6 + 2 + 2 + 6)
        // × 3 = 48 outward. FaceNormal's length doubles both sums, which leaves the comparison
        // unchanged.
        float outward = 0, inward = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var f = FaceNormal(m, t);
            // Leaves out the top and bottom caps, whose normals are vertical.
            if (MathF.Abs(Vector3.Normalize(f).Y) > 0.5f) continue;
            var flat = new Vector3(f.X, 0, f.Z);
            var c = Centroid(m, t) - centre;
            if (Vector3.Dot(flat, new Vector3(c.X, 0, c.Z)) > 0) outward += f.Length(); else inward += f.Length();
        }
        Assert.True(outward > inward, "walls face inwards");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_degenerate_footprint_is_refused(int points)
    {
        // The value 0 selects three points on one line, which enclose no area. It does not stand
        // for an empty polygon.
        var polygon = points == 2 ? new[] { Vector2.Zero, Vector2.One } : new[] { Vector2.Zero, Vector2.One, new Vector2(2, 2) };
        Assert.Throws<ArgumentException>(() => MeshFactory.Extrude(polygon, 1f));
    }

    [Fact]
    public void Merging_bakes_transforms_keeps_mirrored_parts_outward_and_tints_vertices()
    {
        var cube = MeshFactory.Cube();
        // The second cube is mirrored in X, which reverses its winding, so the merge has to turn
        // its triangles round to keep them outward. The centres lie at +10 and -10, so the width
        // is 20 + 0.5 + 0.5 = 21. The part given no colour must come out white.
        var m = MeshFactory.Merge(
            new MeshInstance(cube, Matrix4x4.CreateTranslation(10, 0, 0), new Color32(255, 0, 0)),
            new MeshInstance(cube, Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(-10, 0, 0)));
        Assert.Equal(48, m.VertexCount);
        Near(new Vector3(21f, 2f, 1f), m.Bounds.Size);
        Assert.Equal(0, InsideOutTriangles(m));
        Assert.Equal(new Color32(255, 0, 0), m.Colors[0]);
        Assert.Equal(new Color32(255, 255, 255), m.Colors[47]);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Normals_of_a_stretched_part_stay_perpendicular_to_its_faces()
    {
        // A wedge face sheared by non-uniform scale: the inverse transpose keeps normals at right angles.
        var quad = Meshes.Quad;
        // The quad turns first and is then stretched, so its face is not aligned with the scale
        // axes. A normal along Z turns to about (0.56, 0, 0.83). Scaling it like a position would
        // give a direction near (0.97, 0, 0.24), while dividing by the scale gives about (0.11, 0,
        // 0.99), which is perpendicular to the stretched face.
        var rot = Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateScale(3f, 1f, 0.5f);
        var m = MeshFactory.Merge(new MeshInstance(quad, rot));
        var f = Vector3.Normalize(FaceNormal(m, 0));
        Assert.True(Vector3.Dot(f, m.Normals[0]) > 0.999f, $"{f} vs {m.Normals[0]}");
    }

    [Fact]
    public void Terrain_follows_its_height_grid_and_slopes_tilt_the_normals()
    {
        // The first index runs along X and the second along Z, 2 units apart. Vertices are laid
        // out X first, so vertex 5 is sample (2, 1) at (4, 2, 2). A rise of 1 over 2 units gives a
        // normal of about (-0.45, 0.89, 0), inside the limits checked below.
        var h = new float[3, 2];
        h[0, 0] = 0; h[1, 0] = 1; h[2, 0] = 2;
        h[0, 1] = 0; h[1, 1] = 1; h[2, 1] = 2;
        var m = MeshFactory.Terrain(h, 2f);
        Assert.Equal(6, m.VertexCount);
        Assert.Equal(4, m.TriangleCount);
        Near(new Vector3(2f, 1f, 0f), m.Positions[1]);
        Near(new Vector3(4f, 2f, 2f), m.Positions[5]);
        Assert.Equal(0, InsideOutTriangles(m));
        // Rising along +X: normals lean towards -X.
        Assert.True(m.Normals[1].X < -0.3f && m.Normals[1].Y > 0.8f, m.Normals[1].ToString());
        Assert.Throws<ArgumentException>(() => MeshFactory.Terrain(new float[1, 5]));
    }

    [Fact]
    public void A_terrain_tile_keeps_only_raised_triangles_and_meets_its_neighbour_without_a_seam()
    {
        // 5 × 3 samples, flat but for one raised sample at (2, 1).
        var h = new float[5, 3];
        h[2, 1] = 1f;
        var whole = MeshFactory.TerrainTile(h, 2f, 0, 0, 4, 2, 0f);
        // The six triangles round the raised sample: of the four cells about it, the two its diagonal runs through
        // give both halves, the other two one.
        Assert.Equal(6, whole.TriangleCount);
        Assert.Equal(7, whole.VertexCount);
        Assert.Equal(0, InsideOutTriangles(whole));
        // A tile has no mesh, and returns null, when no triangle is raised above the floor height
        // or when its sample range spans no cells, as with columns 3 to 3.
        Assert.Null(MeshFactory.TerrainTile(new float[4, 4], 2f, 0, 0, 3, 3, 0f));
        Assert.Null(MeshFactory.TerrainTile(h, 2f, 3, 0, 3, 2));

        // Two tiles share the column x = 2: the same positions and normals there.
        var left = MeshFactory.TerrainTile(h, 2f, 0, 0, 2, 2);
        var right = MeshFactory.TerrainTile(h, 2f, 2, 0, 4, 2);
        Assert.Equal(8, left.TriangleCount);
        Assert.Equal(8, right.TriangleCount);
        int shared = 0;
        for (int a = 0; a < left.VertexCount; a++)
            for (int b = 0; b < right.VertexCount; b++)
                if (Vector3.Distance(left.Positions[a], right.Positions[b]) < 1e-5f)
                {
                    shared++;
                    Assert.True(Vector3.Distance(left.Normals[a], right.Normals[b]) < 1e-5f, $"seam normal at {left.Positions[a]}");
                }
        Assert.Equal(3, shared);
    }

    [Fact]
    public void A_mesh_refuses_indices_outside_its_vertices_and_16_bit_indices_past_the_limit()
    {
        var p = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Index 3 is one past the last of three vertices, and the next case has two indices, which
        // do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, null, null, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, null, null, new[] { 0, 1 }));
        // 300 segments a side give 301 × 301 = 90601 vertices, more than a ushort can index.
        var big = MeshFactory.Plane(10, 10, 300);
        Assert.True(big.VertexCount > 65536);
        Assert.Throws<InvalidOperationException>(() => big.GetIndices16());
        Assert.Equal(new ushort[] { 0, 1, 2 }, new Mesh("ok", p, null, null, new[] { 0, 1, 2 }).GetIndices16());
    }

    [Fact]
    public void Bounds_of_a_turned_box_grow_to_hold_its_corners()
    {
        var b = Mesh.TransformBounds(MeshFactory.Box(new Vector3(2, 1, 1)).Bounds,
            Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5, 0, 0));
        Near(new Vector3(5, 0, 0), b.Center);
        // The half sizes 1 and 0.5 each add their projection at 45°, so the new half size on X and
        // Z is 1.5 × 0.707, about 1.06. Y is the turning axis and stays at 0.5.
        float e = (2f + 1f) * 0.5f * MathF.Sqrt(0.5f);
        Near(new Vector3(e, 0.5f, e), b.Extents);
    }

    [Fact]
    public void Splitting_a_mesh_past_the_16_bit_limit_keeps_every_triangle_within_the_limit()
    {
        var big = MeshFactory.Plane(30, 30, 300);
        var parts = MeshSplitter.Split(big);
        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.True(p.VertexCount <= 65535));
        // Parts may repeat vertices along their cuts, so triangles and area are compared rather
        // than vertex counts. A mesh already within the limit must come back as the same instance.
        Assert.Equal(big.TriangleCount, parts.Sum(p => p.TriangleCount));
        Assert.InRange(parts.Sum(Area), Area(big) * 0.999f, Area(big) * 1.001f);
        Assert.Same(Meshes.Cube, Assert.Single(MeshSplitter.Split(Meshes.Cube)));
    }
}
