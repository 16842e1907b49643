using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Static triangle geometry in the transform's local frame (every three <see cref="Triangles"/> indices make one
/// triangle). Always static, even under a rigid body; rebuilt when the arrays are replaced or after <see cref="Collider.Refresh"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices;
    int[] _triangles;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; Invalidate(); }
    }

    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value; Invalidate(); }
    }

    internal override bool IsMesh => true;

    internal override void BuildTriangles(Vector3 scale, List<Vector3> vertices, List<int> indices)
    {
        if (_vertices == null || _triangles == null) return;
        foreach (var v in _vertices) vertices.Add(v * scale);
        int n = _triangles.Length - _triangles.Length % 3;
        for (int i = 0; i < n; i++)
        {
            int k = _triangles[i];
            if ((uint)k >= (uint)_vertices.Length)
            {
                Log.Error($"MeshCollider on '{Name}': triangle index {k} is outside its {_vertices.Length} vertices; the mesh is left out");
                vertices.Clear();
                indices.Clear();
                return;
            }
            indices.Add(k);
        }
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        if (_vertices == null || _vertices.Length == 0) return new Bounds { Center = t.Position };
        var m = t.LocalToWorld;
        var b = new Bounds { Center = Vector3.Transform(_vertices[0], m) };
        for (int i = 1; i < _vertices.Length; i++) b.Encapsulate(Vector3.Transform(_vertices[i], m));
        return b;
    }

    /// <summary>Nearest point on the mesh's box (meshes are not solid, so the box stands in).</summary>
    public override Vector3 ClosestPoint(Vector3 position) => Bounds.ClosestPoint(position);
}
