using System.Numerics;

namespace Zolta.Game;

/// <summary>
/// A level's rolling ground: a grid of heights above the flat floor (the piece tagged "Terrain"), written by
/// the level generator. Sample (x, z) lies at Origin + (x · Cell, 0, z · Cell); <see cref="Heights"/> holds one
/// row per z, each row along X. Where things stand the heights are 0, so they stand on the floor as before.
/// </summary>
public sealed class GroundRelief
{
    public Vector3 Origin { get; set; }
    public float Cell { get; set; } = 2f;
    /// <summary>Surface name; the Terrain piece's when left out.</summary>
    public string Material { get; set; }
    public float[][] Heights { get; set; }

    public int SamplesZ => Heights?.Length ?? 0;
    public int SamplesX => Heights is { Length: > 0 } h && h[0] != null ? h[0].Length : 0;

    /// <summary>At least 2 × 2 samples, every row as long as the first, finite numbers, a positive cell.</summary>
    public bool IsValid
    {
        get
        {
            int nx = SamplesX, nz = SamplesZ;
            if (nx < 2 || nz < 2 || !(Cell > 0f) || !float.IsFinite(Cell)) return false;
            if (!float.IsFinite(Origin.X) || !float.IsFinite(Origin.Y) || !float.IsFinite(Origin.Z)) return false;
            foreach (var row in Heights)
            {
                if (row == null || row.Length != nx) return false;
                foreach (var h in row) if (!float.IsFinite(h)) return false;
            }
            return true;
        }
    }

    /// <summary>The heights as [x, z], the layout the engine's terrain pieces take.</summary>
    public float[,] Grid()
    {
        int nx = SamplesX, nz = SamplesZ;
        var g = new float[nx, nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++) g[x, z] = Heights[z][x];
        return g;
    }

    /// <summary>World height of the ground at (x, z) on the same two triangles per cell the collider uses; NaN off the grid.</summary>
    public float HeightAt(float x, float z)
    {
        int nx = SamplesX, nz = SamplesZ;
        if (nx < 2 || nz < 2) return float.NaN;
        float fx = (x - Origin.X) / Cell, fz = (z - Origin.Z) / Cell;
        if (!(fx >= 0 && fz >= 0 && fx <= nx - 1 && fz <= nz - 1)) return float.NaN;
        int ix = Math.Min((int)fx, nx - 2), iz = Math.Min((int)fz, nz - 2);
        float u = fx - ix, v = fz - iz;
        float h00 = Heights[iz][ix], h10 = Heights[iz][ix + 1], h01 = Heights[iz + 1][ix], h11 = Heights[iz + 1][ix + 1];
        float h = u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
        return Origin.Y + h;
    }
}
