using System.Numerics;

namespace Zolta.Engine;

/// <summary>One merged mesh of static geometry: a single material, world-space vertices.</summary>
public sealed record StaticBatchMesh(Material Material, Mesh Mesh, Bounds Bounds);

/// <summary>
/// Merges static renderers into few large meshes: per material, per area of the map (so batches can be
/// culled), each within a vertex limit (an indexed mesh with 16-bit indices holds at most 65,535 vertices).
/// Renderer tints are baked into vertex colours. A mesh larger than the limit is split by triangles.
/// </summary>
public static class StaticBatcher
{
    public const int MaxVertices = 65535;
    /// <summary>Side of the square areas batches are grouped into, in metres.</summary>
    public const float CellSize = 64f;

    public static List<StaticBatchMesh> Build(IReadOnlyList<MeshRenderer> renderers, int maxVertices = MaxVertices, float cellSize = CellSize)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var groups = new Dictionary<(Material, long), List<MeshRenderer>>();
        var order = new List<(Material, long)>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null || !r.Visible || r.Mesh == null || r.Mesh.VertexCount == 0 || r.Material == null) continue;
            var c = r.WorldBounds.Center;
            long cell = ((long)MathF.Floor(c.X / cellSize) << 32) ^ (uint)(int)MathF.Floor(c.Z / cellSize);
            var key = (r.Material, cell);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(key); }
            list.Add(r);
        }
        var result = new List<StaticBatchMesh>();
        var builder = new MeshBuilder();
        foreach (var key in order)
        {
            var mat = key.Item1;
            builder.Clear();
            foreach (var r in groups[key])
            {
                var m = r.Mesh;
                var world = r.Transform.LocalToWorld;
                Color32? tint = r.Tint == Color.White ? null : (Color32)r.Tint;
                if (m.VertexCount <= maxVertices)
                {
                    if (builder.VertexCount + m.VertexCount > maxVertices) Flush(builder, mat, result);
                    builder.Append(m, world, tint);
                }
                else AppendSplitting(builder, m, world, tint, maxVertices, mat, result);
            }
            Flush(builder, mat, result);
        }
        return result;
    }

    static void Flush(MeshBuilder b, Material mat, List<StaticBatchMesh> into)
    {
        if (b.VertexCount == 0) return;
        var mesh = b.ToMesh($"static {mat.Name} {into.Count}");
        into.Add(new StaticBatchMesh(mat, mesh, mesh.Bounds));
        b.Clear();
    }

    static void AppendSplitting(MeshBuilder b, Mesh m, Matrix4x4 world, Color32? tint, int max, Material mat, List<StaticBatchMesh> into)
    {
        foreach (var piece in MeshSplitter.Split(m, max))
        {
            if (b.VertexCount + piece.VertexCount > max) Flush(b, mat, into);
            b.Append(piece, world, tint);
        }
    }
}
