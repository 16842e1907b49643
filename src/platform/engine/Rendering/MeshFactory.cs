using System.Numerics;

namespace Zolta.Engine;

/// <summary>A mesh placed by a transform (and optionally tinted) for <see cref="MeshFactory.Merge(MeshInstance[])"/>.</summary>
public readonly record struct MeshInstance(Mesh Mesh, Matrix4x4 Transform, Color32? Tint = null);

/// <summary>
/// Generated meshes, each new on every call (see <see cref="Meshes"/> for shared ones). Sizes follow the usual
/// conventions: cube 1 m, sphere diameter 1, cylinder and capsule height 2 with radius 0.5, all centred on the origin.
/// Faces wind counter-clockwise seen from outside.
/// </summary>
public static class MeshFactory
{
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Face(b, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        Face(b, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(b, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, 0, -h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        return b.ToMesh("Cube");
    }

    // A rectangle around c spanned by the half-axes u and v; its normal is u × v.
    static void Face(MeshBuilder b, Vector3 c, Vector3 u, Vector3 v)
    {
        var n = Vector3.Normalize(Vector3.Cross(u, v));
        b.AddQuad(c - u - v, c + u - v, c + u + v, c - u + v, n);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        Grid(b, 0, rings, segments);
        return b.ToMesh("Sphere");
    }

    // Joins rows of (cols + 1) vertices starting at first: row i to row i + 1.
    static void Grid(MeshBuilder b, int first, int rows, int cols)
    {
        int stride = cols + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                int a = first + i * stride + j, bb = a + stride, c = bb + 1, d = a + 1;
                b.AddTriangle(a, bb, c);
                b.AddTriangle(a, c, d);
            }
    }

    public static Mesh Cylinder(float height = 2f, float radius = 0.5f, int segments = 20) =>
        Frustum(height, radius, radius, segments, "Cylinder");

    /// <summary>A cone standing on its base: base at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float height = 1f, float radius = 0.5f, int segments = 20) =>
        Frustum(height, radius, 0f, segments, "Cone");

    /// <summary>A capped tube whose radius goes from bottom to top (a cone when the top is 0).</summary>
    public static Mesh Frustum(float height, float bottomRadius, float topRadius, int segments = 20, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? hy : -hy, r = row == 0 ? topRadius : bottomRadius;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var dir = new Vector3(MathF.Cos(phi), 0, -MathF.Sin(phi));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.AddVertex(dir * r + new Vector3(0, y, 0), n, new Vector2((float)j / segments, row));
            }
        }
        Grid(b, 0, 1, segments);
        if (topRadius > 0f) Cap(b, hy, topRadius, segments, true);
        if (bottomRadius > 0f) Cap(b, -hy, bottomRadius, segments, false);
        return b.ToMesh(name);
    }

    static void Cap(MeshBuilder b, float y, float r, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            b.AddVertex(new Vector3(c * r, y, -s * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            if (up) b.AddTriangle(center, center + 1 + j, center + 2 + j);
            else b.AddTriangle(center, center + 2 + j, center + 1 + j);
        }
    }

    /// <summary>A capsule along Y: total height (at least 2 × radius), hemispherical ends.</summary>
    public static Mesh Capsule(float height = 2f, float radius = 0.5f, int segments = 20, int ringsPerCap = 8)
    {
        segments = Math.Max(3, segments);
        ringsPerCap = Math.Max(1, ringsPerCap);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rows = 0;
        for (int cap = 0; cap < 2; cap++)
        {
            for (int i = 0; i <= ringsPerCap; i++)
            {
                float theta = MathF.PI * 0.5f * (cap == 0 ? (float)i / ringsPerCap : 1f + (float)i / ringsPerCap);
                float y0 = cap == 0 ? half : -half;
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2f * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi));
                    b.AddVertex(n * radius + new Vector3(0, y0, 0), n, new Vector2((float)j / segments, 0.5f - (n.Y * radius + y0) / MathF.Max(height, 1e-6f)));
                }
                rows++;
            }
        }
        Grid(b, 0, rows - 1, segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A flat grid in XZ facing up, centred on the origin.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        for (int iz = 0; iz <= subdivisions; iz++)
            for (int ix = 0; ix <= subdivisions; ix++)
            {
                float u = (float)ix / subdivisions, v = (float)iz / subdivisions;
                b.AddVertex(new Vector3(-width * 0.5f + width * u, 0, -depth * 0.5f + depth * v), Vector3.UnitY, new Vector2(u, v));
            }
        // Rows run along X here, so the grid helper's winding is mirrored: join by hand.
        int stride = subdivisions + 1;
        for (int iz = 0; iz < subdivisions; iz++)
            for (int ix = 0; ix < subdivisions; ix++)
            {
                int a = iz * stride + ix, bb = a + stride, c = bb + 1, d = a + 1;
                b.AddTriangle(a, bb, c);
                b.AddTriangle(a, c, d);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// A prism: the polygon (x, z points, either winding, simple) from y = 0 up to y = height, with walls,
    /// a top and a bottom. Building footprints and walls are made this way.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> polygon, float height)
    {
        if (polygon == null || polygon.Count < 3) throw new ArgumentException("a polygon needs at least 3 points", nameof(polygon));
        var pts = new List<Vector2>(polygon);
        if (pts[0] == pts[^1]) pts.RemoveAt(pts.Count - 1);
        float area2 = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Count];
            area2 += p.X * q.Y - q.X * p.Y;
        }
        if (MathF.Abs(area2) < 1e-9f) throw new ArgumentException("the polygon has no area", nameof(polygon));
        // Positive shoelace area in (x, z) is clockwise seen from above (+Y): turn it round.
        if (area2 > 0f) pts.Reverse();

        var b = new MeshBuilder();
        float along = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Count];
            var a3 = new Vector3(p.X, 0, p.Y); var b3 = new Vector3(q.X, 0, q.Y);
            var e = b3 - a3;
            float len = e.Length();
            if (len < 1e-6f) continue;
            var n = Vector3.Normalize(Vector3.Cross(e, Vector3.UnitY));
            int v0 = b.AddVertex(a3, n, new Vector2(along, 0));
            b.AddVertex(b3, n, new Vector2(along + len, 0));
            b.AddVertex(b3 + new Vector3(0, height, 0), n, new Vector2(along + len, height));
            b.AddVertex(a3 + new Vector3(0, height, 0), n, new Vector2(along, height));
            b.AddTriangle(v0, v0 + 1, v0 + 2);
            b.AddTriangle(v0, v0 + 2, v0 + 3);
            along += len;
        }
        var tris = Triangulate(pts);
        int top = b.VertexCount;
        foreach (var p in pts) b.AddVertex(new Vector3(p.X, height, p.Y), Vector3.UnitY, p);
        int bottom = b.VertexCount;
        foreach (var p in pts) b.AddVertex(new Vector3(p.X, 0, p.Y), -Vector3.UnitY, p);
        for (int i = 0; i < tris.Count; i += 3)
        {
            b.AddTriangle(top + tris[i], top + tris[i + 1], top + tris[i + 2]);
            b.AddTriangle(bottom + tris[i], bottom + tris[i + 2], bottom + tris[i + 1]);
        }
        return b.ToMesh("Extrusion");
    }

    // Ear clipping of a simple polygon given counter-clockwise seen from above; returns index triples in that order.
    static List<int> Triangulate(List<Vector2> pts)
    {
        var result = new List<int>();
        var idx = new List<int>();
        for (int i = 0; i < pts.Count; i++) idx.Add(i);
        // Seen from above, screen up is -Z: work in (x, -z) where counter-clockwise has positive area.
        Vector2 P(int i) => new(pts[i].X, -pts[i].Y);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                Vector2 a = P(ia), bb = P(ib), c = P(ic);
                if (Cross(bb - a, c - bb) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int o in idx)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    if (InTriangle(P(o), a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate input: stop rather than loop
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    /// <summary>One mesh from many placed meshes (static geometry, compound props).</summary>
    public static Mesh Merge(params MeshInstance[] parts) => Merge((IEnumerable<MeshInstance>)parts);

    public static Mesh Merge(IEnumerable<MeshInstance> parts, string name = "Merged")
    {
        var b = new MeshBuilder();
        foreach (var p in parts)
            if (p.Mesh != null) b.Append(p.Mesh, p.Transform, p.Tint);
        return b.ToMesh(name);
    }

    /// <summary>
    /// Ground from a height grid: heights[x, z] metres, cellSize metres between samples, the grid's
    /// corner (0, 0) at the origin and extending along +X and +Z.
    /// </summary>
    public static Mesh Terrain(float[,] heights, float cellSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("a terrain needs at least 2 × 2 samples", nameof(heights));
        var b = new MeshBuilder();
        for (int iz = 0; iz < nz; iz++)
            for (int ix = 0; ix < nx; ix++)
            {
                float hl = heights[Math.Max(ix - 1, 0), iz], hr = heights[Math.Min(ix + 1, nx - 1), iz];
                float hd = heights[ix, Math.Max(iz - 1, 0)], hu = heights[ix, Math.Min(iz + 1, nz - 1)];
                float dx = (Math.Min(ix + 1, nx - 1) - Math.Max(ix - 1, 0)) * cellSize;
                float dz = (Math.Min(iz + 1, nz - 1) - Math.Max(iz - 1, 0)) * cellSize;
                var n = Vector3.Normalize(new Vector3(-(hr - hl) / dx, 1f, -(hu - hd) / dz));
                b.AddVertex(new Vector3(ix * cellSize, heights[ix, iz], iz * cellSize), n, new Vector2(ix, iz));
            }
        for (int iz = 0; iz < nz - 1; iz++)
            for (int ix = 0; ix < nx - 1; ix++)
            {
                int a = iz * nx + ix, bb = a + nx, c = bb + 1, d = a + 1;
                b.AddTriangle(a, bb, c);
                b.AddTriangle(a, c, d);
            }
        return b.ToMesh("Terrain");
    }

    /// <summary>
    /// One tile of a height grid: the samples [x0, x1] × [z0, z1] of heights[x, z], placed as in
    /// <see cref="Terrain(float[,], float)"/> (sample (0, 0) at the origin), normals from the whole grid so tiles
    /// meet without a seam. Triangles whose three corners lie at or below omitAtOrBelow are left out (a flat
    /// floor under the grid shows there). Null when nothing is left.
    /// </summary>
    public static Mesh TerrainTile(float[,] heights, float cellSize, int x0, int z0, int x1, int z1, float omitAtOrBelow = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        x0 = Math.Clamp(x0, 0, nx - 1); x1 = Math.Clamp(x1, 0, nx - 1);
        z0 = Math.Clamp(z0, 0, nz - 1); z1 = Math.Clamp(z1, 0, nz - 1);
        if (x1 <= x0 || z1 <= z0) return null;
        int w = x1 - x0 + 1;
        var index = new int[w * (z1 - z0 + 1)];
        Array.Fill(index, -1);
        var b = new MeshBuilder();
        int Vertex(int ix, int iz)
        {
            ref int slot = ref index[(iz - z0) * w + (ix - x0)];
            if (slot >= 0) return slot;
            float hl = heights[Math.Max(ix - 1, 0), iz], hr = heights[Math.Min(ix + 1, nx - 1), iz];
            float hd = heights[ix, Math.Max(iz - 1, 0)], hu = heights[ix, Math.Min(iz + 1, nz - 1)];
            float dx = (Math.Min(ix + 1, nx - 1) - Math.Max(ix - 1, 0)) * cellSize;
            float dz = (Math.Min(iz + 1, nz - 1) - Math.Max(iz - 1, 0)) * cellSize;
            var n = Vector3.Normalize(new Vector3(-(hr - hl) / dx, 1f, -(hu - hd) / dz));
            return slot = b.AddVertex(new Vector3(ix * cellSize, heights[ix, iz], iz * cellSize), n, new Vector2(ix, iz));
        }
        bool Above(int ix, int iz) => heights[ix, iz] > omitAtOrBelow;
        for (int iz = z0; iz < z1; iz++)
            for (int ix = x0; ix < x1; ix++)
            {
                // Split along the (0,0)-(1,1) diagonal, as the height-field collider is.
                if (Above(ix, iz) || Above(ix, iz + 1) || Above(ix + 1, iz + 1))
                    b.AddTriangle(Vertex(ix, iz), Vertex(ix, iz + 1), Vertex(ix + 1, iz + 1));
                if (Above(ix, iz) || Above(ix + 1, iz + 1) || Above(ix + 1, iz))
                    b.AddTriangle(Vertex(ix, iz), Vertex(ix + 1, iz + 1), Vertex(ix + 1, iz));
            }
        return b.VertexCount == 0 ? null : b.ToMesh("Terrain");
    }
}
