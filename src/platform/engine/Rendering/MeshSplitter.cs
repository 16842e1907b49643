/*
 * Walks the index list once, copying vertices into a builder and closing the piece when the next
 * triangle might not fit. The remap table turns source indices into piece indices, so triangles in
 * one piece share vertices. Vertices used by several pieces are duplicated.
 */
namespace Zolta.Engine;

/// <summary>Cuts a mesh into pieces of at most a given vertex count, triangle by triangle (16-bit index limits).</summary>
public static class MeshSplitter
{
    /// <summary>The mesh itself when it fits, else pieces that together hold every triangle once.</summary>
    public static List<Mesh> Split(Mesh mesh, int maxVertices = StaticBatcher.MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var result = new List<Mesh>();
        // Returns the source instance, not a copy.
        if (mesh.VertexCount <= maxVertices) { result.Add(mesh); return result; }
        var part = new MeshBuilder();
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var idx = mesh.Indices;
        var white = new Color32(255, 255, 255);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // At most 3, so with a limit of 3 or more an empty piece takes any triangle.
            int need = 0;
            for (int k = 0; k < 3; k++) if (remap[idx[t + k]] < 0) need++;
            if (part.VertexCount + need > maxVertices)
            {
                result.Add(part.ToMesh($"{mesh.Name} part {result.Count}"));
                part.Clear();
                // Resets only the entries this piece touched, which avoids clearing the whole
                // table for each piece.
                foreach (int u in used) remap[u] = -1;
                used.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (remap[v] >= 0) continue;
                remap[v] = part.AddVertex(mesh.Positions[v], mesh.Normals[v], mesh.Uvs[v], mesh.Colors != null ? mesh.Colors[v] : white);
                used.Add(v);
            }
            part.AddTriangle(remap[idx[t]], remap[idx[t + 1]], remap[idx[t + 2]]);
        }
        if (part.VertexCount > 0) result.Add(part.ToMesh($"{mesh.Name} part {result.Count}"));
        return result;
    }
}
