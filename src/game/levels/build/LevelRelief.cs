using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Builds a level's rolling ground: a height-field collider on the Terrain layer, the navigation source the
/// bake walks over, and the drawn surface in tiles (so the batcher groups and culls it by area) with a skirt
/// down to the floor's underside along its rim. The floor box under it keeps carrying the flat parts in
/// collision; in drawing the relief stands for it.
/// </summary>
public static class LevelRelief
{
    public const string ObjectName = "Relief";
    /// <summary>Heights at or below this are the floor's own, left out of the collider.</summary>
    public const float Floor = 0.001f;
    /// <summary>Samples along each side of one drawn tile.</summary>
    public const int TileCells = 16;

    public static SceneObject Build(GroundRelief relief, GeometryPiece floor, Transform parent)
    {
        if (relief == null || !relief.IsValid)
        {
            if (relief != null) Log.Error("level ground relief is malformed (rows of unequal length, too few samples or a bad number): left flat");
            return null;
        }
        var o = new SceneObject(ObjectName, parent)
        {
            Tag = LevelVocabulary.TerrainTag,
            Layer = GameLayers.Terrain,
        };
        o.Transform.LocalPosition = relief.Origin;
        var grid = relief.Grid();
        var collider = o.AddComponent<HeightFieldCollider>();
        collider.OmitAtOrBelow = Floor;
        collider.SetHeights(grid, relief.Cell);
        var nav = o.AddComponent<ReliefSource>();
        nav.Heights = grid;
        nav.Cell = relief.Cell;

        var (material, tint) = LevelVisuals.Surface(relief.Material ?? floor?.Material ?? "ground");
        void Draw(Mesh mesh)
        {
            if (mesh == null) return;
            var tile = Models.Part("Tile", o.Transform, Vector3.Zero, mesh, material);
            if (tint != Color.White) tile.GetComponent<MeshRenderer>().Tint = tint;
        }
        int nx = grid.GetLength(0), nz = grid.GetLength(1);
        for (int z0 = 0; z0 < nz - 1; z0 += TileCells)
            for (int x0 = 0; x0 < nx - 1; x0 += TileCells)
                Draw(MeshFactory.TerrainTile(grid, relief.Cell, x0, z0, x0 + TileCells, z0 + TileCells));
        float bottom = floor != null ? floor.Position.Y - relief.Origin.Y : -2f;
        Draw(Skirt(grid, relief.Cell, bottom));
        return o;
    }

    /// <summary>The field's four edges as walls from the edge heights down to a depth (the floor's underside), facing out.</summary>
    static Mesh Skirt(float[,] h, float cell, float bottom)
    {
        int nx = h.GetLength(0), nz = h.GetLength(1);
        var b = new MeshBuilder();
        void Edge(int count, Func<int, (int x, int z)> at, Vector3 normal)
        {
            for (int i = 0; i < count - 1; i++)
            {
                var (x0, z0) = at(i);
                var (x1, z1) = at(i + 1);
                var top0 = new Vector3(x0 * cell, h[x0, z0], z0 * cell);
                var top1 = new Vector3(x1 * cell, h[x1, z1], z1 * cell);
                var low0 = top0 with { Y = bottom };
                var low1 = top1 with { Y = bottom };
                // Counter-clockwise seen from outside, whichever way the edge runs.
                if (Vector3.Dot(Vector3.Cross(low1 - low0, top1 - low0), normal) > 0f) b.AddQuad(low0, low1, top1, top0, normal);
                else b.AddQuad(low1, low0, top0, top1, normal);
            }
        }
        Edge(nx, i => (i, 0), -Vector3.UnitZ);
        Edge(nx, i => (i, nz - 1), Vector3.UnitZ);
        Edge(nz, i => (0, i), -Vector3.UnitX);
        Edge(nz, i => (nx - 1, i), Vector3.UnitX);
        return b.VertexCount == 0 ? null : b.ToMesh("Skirt");
    }
}

/// <summary>Marks the relief as navigation ground: its heights above the object's position.</summary>
public sealed class ReliefSource : Component
{
    public float[,] Heights;
    public float Cell = 2f;

    public NavSourceHeightField ToField() => new(Transform.Position, Cell, Heights);
}
