using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Terrain as a grid of heights: <c>Heights[x, z]</c> is the height above <see cref="Origin"/>.Y at
/// Origin + (x · CellSize, 0, z · CellSize); heights between samples are bilinear. The ground is solid below it.
/// </summary>
public sealed class NavSourceHeightField
{
    public Vector3 Origin;
    public float CellSize = 1f;
    public float[,] Heights;
    public bool Walkable = true;
    public int Area;

    public NavSourceHeightField() { }

    public NavSourceHeightField(Vector3 origin, float cellSize, float[,] heights)
    {
        Origin = origin;
        CellSize = cellSize;
        Heights = heights;
    }

    public int SamplesX => Heights?.GetLength(0) ?? 0;
    public int SamplesZ => Heights?.GetLength(1) ?? 0;

    /// <summary>Surface height and slope (dy/dx, dy/dz) at a world point; false outside the field.</summary>
    public bool TrySample(float x, float z, out float y, out float gx, out float gz)
    {
        y = gx = gz = 0;
        int nx = SamplesX, nz = SamplesZ;
        if (nx < 2 || nz < 2 || CellSize <= 0) return false;
        float fx = (x - Origin.X) / CellSize, fz = (z - Origin.Z) / CellSize;
        if (fx < 0 || fz < 0 || fx > nx - 1 || fz > nz - 1) return false;
        int ix = Math.Min((int)fx, nx - 2), iz = Math.Min((int)fz, nz - 2);
        float tx = fx - ix, tz = fz - iz;
        float h00 = Heights[ix, iz], h10 = Heights[ix + 1, iz], h01 = Heights[ix, iz + 1], h11 = Heights[ix + 1, iz + 1];
        float a = h00 + (h10 - h00) * tx, b = h01 + (h11 - h01) * tx;
        y = Origin.Y + a + (b - a) * tz;
        gx = ((h10 - h00) * (1 - tz) + (h11 - h01) * tz) / CellSize;
        gz = (b - a) / CellSize;
        return true;
    }
}
