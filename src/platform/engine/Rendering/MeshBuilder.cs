/*
 * Collects vertices in four parallel lists plus a triangle index list, then copies them into a
 * Mesh. Callers add vertices first and pass the returned indices to AddTriangle, while AddQuad and
 * Append do both steps. Indices go unchecked until ToMesh, where the Mesh constructor throws on
 * one out of range or on lists of unequal length.
 */
using System.Numerics;

namespace Zolta.Engine;

/// <summary>Grows vertex and index lists for generated meshes; <see cref="ToMesh"/> copies them out.</summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color32> Colors = new();
    public readonly List<int> Indices = new();
    /// <summary>
    /// Set by the first vertex coloured other than white; while false, ToMesh passes null colours.
    /// Writing to Colors directly leaves it unchanged.
    /// </summary>
    bool _hasColors;

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        // White is stored even here, so Colors stays as long as Positions.
        Positions.Add(p); Normals.Add(n); Uvs.Add(uv); Colors.Add(new Color32(255, 255, 255));
        return Positions.Count - 1;
    }

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        if (c != new Color32(255, 255, 255)) _hasColors = true;
        Positions.Add(p); Normals.Add(n); Uvs.Add(uv); Colors.Add(c);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>A flat quad; corners counter-clockwise as seen from the side the normal points to.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i = AddVertex(a, normal, new Vector2(0, 1));
        AddVertex(b, normal, new Vector2(1, 1));
        AddVertex(c, normal, new Vector2(1, 0));
        AddVertex(d, normal, new Vector2(0, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Appends a mesh through a transform (normals by the inverse transpose; mirrored transforms keep their faces outward).</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color32? tint = null)
    {
        // Taken before any vertex is added, to shift the mesh's own indices: with 10 vertices
        // present, its index 2 becomes 12.
        int baseIndex = Positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        for (int i = 0; i < pos.Length; i++)
        {
            var n = Vector3.TransformNormal(nrm[i], normalM);
            float l = n.Length();
            // A NaN length, as a singular transform gives, also fails this test and falls back to
            // straight up.
            n = l > 1e-12f ? n / l : Vector3.UnitY;
            var c = col != null ? col[i] : new Color32(255, 255, 255);
            if (tint is Color32 t) c = Multiply(c, t);
            AddVertex(Vector3.Transform(pos[i], transform), n, uv[i], c);
        }
        bool mirrored = transform.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // Mirroring reverses winding, so swapping the last two corners turns the face outward
            // again.
            if (mirrored) AddTriangle(baseIndex + idx[i], baseIndex + idx[i + 2], baseIndex + idx[i + 1]);
            else AddTriangle(baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2]);
        }
    }

    /// <summary>
    /// Per channel, 255 acts as one and the division truncates: 200 × 128 / 255 gives 100.
    /// </summary>
    static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    public Mesh ToMesh(string name) =>
        new(name, Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Indices.ToArray(), _hasColors ? Colors.ToArray() : null);

    public void Clear()
    {
        Positions.Clear(); Normals.Clear(); Uvs.Clear(); Colors.Clear(); Indices.Clear();
        _hasColors = false;
    }
}
