using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Static terrain: a grid of <see cref="SamplesX"/> × <see cref="SamplesZ"/> heights (row by row along X,
/// rows stepping along Z), <see cref="CellSize"/> apart, sample (0, 0) at <see cref="Origin"/> in the
/// transform's local frame. Call <see cref="Collider.Refresh"/> after editing heights in place.
/// Each cell is two triangles in the world, about 0.8 KB each: a 128 × 128 grid holds some 26 MB.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    float[] _heights;
    int _samplesX, _samplesZ;
    float _cellSize = 1f;
    Vector3 _origin;
    float _omitAtOrBelow = float.NegativeInfinity;

    public float[] Heights
    {
        get => _heights;
        set { _heights = value; Invalidate(); }
    }

    public int SamplesX
    {
        get => _samplesX;
        set { _samplesX = value; Invalidate(); }
    }

    public int SamplesZ
    {
        get => _samplesZ;
        set { _samplesZ = value; Invalidate(); }
    }

    public float CellSize
    {
        get => _cellSize;
        set { _cellSize = value; Invalidate(); }
    }

    public Vector3 Origin
    {
        get => _origin;
        set { _origin = value; Invalidate(); }
    }

    /// <summary>
    /// Triangles whose three corners all lie at or below this height (local) are left out of the collision
    /// shapes: a flat floor beneath the field carries them, and each triangle costs memory and query time.
    /// Heights sampled with <see cref="SampleHeight"/> are unaffected.
    /// </summary>
    public float OmitAtOrBelow
    {
        get => _omitAtOrBelow;
        set { _omitAtOrBelow = value; Invalidate(); }
    }

    /// <summary>Sets the whole grid at once from [x, z] heights.</summary>
    public void SetHeights(float[,] heights, float cellSize)
    {
        _samplesX = heights.GetLength(0);
        _samplesZ = heights.GetLength(1);
        _heights = new float[_samplesX * _samplesZ];
        for (int z = 0; z < _samplesZ; z++)
            for (int x = 0; x < _samplesX; x++)
                _heights[z * _samplesX + x] = heights[x, z];
        _cellSize = cellSize;
        Invalidate();
    }

    bool Valid => _heights != null && _samplesX >= 2 && _samplesZ >= 2 && _heights.Length >= _samplesX * _samplesZ && _cellSize > 0f;

    /// <summary>Height of one grid sample, local to the transform.</summary>
    public float GetHeight(int x, int z) =>
        _heights[Math.Clamp(z, 0, _samplesZ - 1) * _samplesX + Math.Clamp(x, 0, _samplesX - 1)];

    /// <summary>World height of the surface under a world point (on the same triangles the collider uses); NaN off the grid.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (!Valid) return float.NaN;
        var t = Transform;
        var s = t.LossyScale;
        var local = t.InverseTransformPoint(worldPosition);
        float fx = (local.X - _origin.X) / _cellSize, fz = (local.Z - _origin.Z) / _cellSize;
        if (fx < 0 || fz < 0 || fx > _samplesX - 1 || fz > _samplesZ - 1) return float.NaN;
        int x = Math.Min((int)fx, _samplesX - 2), z = Math.Min((int)fz, _samplesZ - 2);
        float u = fx - x, v = fz - z;
        float h00 = GetHeight(x, z), h10 = GetHeight(x + 1, z), h01 = GetHeight(x, z + 1), h11 = GetHeight(x + 1, z + 1);
        // Each cell is split along its (0,0)-(1,1) diagonal, matching BuildTriangles.
        float h = u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
        var p = new Vector3(local.X, _origin.Y + h, local.Z);
        return t.TransformPoint(p).Y;
    }

    internal override bool IsMesh => true;

    internal override void BuildTriangles(Vector3 scale, List<Vector3> vertices, List<int> indices)
    {
        if (!Valid) return;
        for (int z = 0; z < _samplesZ; z++)
            for (int x = 0; x < _samplesX; x++)
                vertices.Add(new Vector3(_origin.X + x * _cellSize, _origin.Y + _heights[z * _samplesX + x], _origin.Z + z * _cellSize) * scale);
        float floor = _omitAtOrBelow;
        bool Above(int i) => _heights[i] > floor;
        for (int z = 0; z < _samplesZ - 1; z++)
            for (int x = 0; x < _samplesX - 1; x++)
            {
                int i00 = z * _samplesX + x, i10 = i00 + 1, i01 = i00 + _samplesX, i11 = i01 + 1;
                if (Above(i00) || Above(i11) || Above(i10)) { indices.Add(i00); indices.Add(i11); indices.Add(i10); }
                if (Above(i00) || Above(i01) || Above(i11)) { indices.Add(i00); indices.Add(i01); indices.Add(i11); }
            }
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        if (!Valid) return new Bounds { Center = t.Position };
        float min = float.MaxValue, max = float.MinValue;
        int n = _samplesX * _samplesZ;
        for (int i = 0; i < n; i++) { min = MathF.Min(min, _heights[i]); max = MathF.Max(max, _heights[i]); }
        var lo = _origin + new Vector3(0, min, 0);
        var hi = _origin + new Vector3((_samplesX - 1) * _cellSize, max, (_samplesZ - 1) * _cellSize);
        var m = t.LocalToWorld;
        var b = new Bounds { Center = Vector3.Transform(lo, m) };
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z), m));
        return b;
    }

    public override Vector3 ClosestPoint(Vector3 position) => Bounds.ClosestPoint(position);
}
