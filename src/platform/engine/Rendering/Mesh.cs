using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours and indices
/// (three per triangle, counter-clockwise seen from the front). The host uploads a mesh once and
/// again whenever <see cref="Version"/> changes, so call <see cref="MarkChanged"/> after editing arrays.
/// </summary>
public sealed class Mesh
{
    public string Name;
    Vector3[] _positions = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Color32[] _colors;
    int[] _indices = Array.Empty<int>();
    Bounds _bounds;

    public Mesh(string name = "mesh") { Name = name; }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color32[] colors = null)
    {
        Name = name;
        Set(positions, normals, uvs, indices, colors);
    }

    /// <summary>Bumped on every change; the host compares it with what it uploaded.</summary>
    public int Version { get; private set; } = 1;

    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;
    public Vector2[] Uvs => _uvs;
    /// <summary>Per-vertex colours multiplied with the material colour, or null (white).</summary>
    public Color32[] Colors => _colors;
    public int[] Indices => _indices;
    public Bounds Bounds => _bounds;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Replaces all arrays; missing normals are computed, missing uvs are zero.</summary>
    public void Set(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color32[] colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (indices.Length % 3 != 0) throw new ArgumentException($"index count {indices.Length} is not a multiple of 3", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"index {i} outside {n} vertices", nameof(indices));
        if (normals != null && normals.Length != n) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (uvs != null && uvs.Length != n) throw new ArgumentException("one uv per vertex", nameof(uvs));
        if (colors != null && colors.Length != n) throw new ArgumentException("one colour per vertex", nameof(colors));
        _positions = positions;
        _indices = indices;
        _uvs = uvs ?? new Vector2[n];
        _colors = colors;
        if (normals == null) { _normals = new Vector3[n]; RecalculateNormals(); }
        else _normals = normals;
        RecalculateBounds();
        Version++;
    }

    /// <summary>16-bit indices, as small meshes are often authored.</summary>
    public void SetIndices(ushort[] indices)
    {
        var wide = new int[indices.Length];
        for (int i = 0; i < indices.Length; i++) wide[i] = indices[i];
        Set(_positions, _normals, _uvs, wide, _colors);
    }

    /// <summary>The indices as 16-bit values; throws when the mesh has more vertices than 16 bits address.</summary>
    public ushort[] GetIndices16()
    {
        if (_positions.Length > ushort.MaxValue + 1) throw new InvalidOperationException($"{Name}: {_positions.Length} vertices need 32-bit indices");
        var r = new ushort[_indices.Length];
        for (int i = 0; i < r.Length; i++) r[i] = (ushort)_indices[i];
        return r;
    }

    public void SetColors(Color32[] colors)
    {
        if (colors != null && colors.Length != _positions.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        _colors = colors;
        Version++;
    }

    /// <summary>Call after writing into the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area-weighted).</summary>
    public void RecalculateNormals()
    {
        var nrm = _normals.Length == _positions.Length ? _normals : new Vector3[_positions.Length];
        Array.Clear(nrm);
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var f = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            nrm[a] += f; nrm[b] += f; nrm[c] += f;
        }
        for (int i = 0; i < nrm.Length; i++)
        {
            float l = nrm[i].Length();
            nrm[i] = l > 1e-12f ? nrm[i] / l : Vector3.UnitY;
        }
        _normals = nrm;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0) { _bounds = default; return; }
        Vector3 min = _positions[0], max = _positions[0];
        for (int i = 1; i < _positions.Length; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>The axis-aligned box around this mesh's bounds after a transform.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Extents of a transformed box: sum of |column| * extent per axis.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }

    public override string ToString() => $"Mesh '{Name}' {VertexCount} vertices, {TriangleCount} triangles";
}
