using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Builds a level's rolling ground: a height-field collider on the Terrain layer, the navigation source the
/// bake walks over, and the drawn surface in tiles (so the batcher groups and culls it by area). Flat parts
/// are left to the floor under it, in collision and drawing alike.
/// </summary>
public static class LevelRelief
{
    public const string ObjectName = "Relief";
    /// <summary>Heights at or below this are the floor's own.</summary>
    public const float Floor = 0.001f;
    /// <summary>Samples along each side of one drawn tile.</summary>
    public const int TileCells = 16;

    public static SceneObject Build(GroundRelief relief, string floorMaterial, Transform parent)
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

        var (material, tint) = LevelVisuals.Surface(relief.Material ?? floorMaterial ?? "ground");
        int nx = grid.GetLength(0), nz = grid.GetLength(1);
        for (int z0 = 0; z0 < nz - 1; z0 += TileCells)
            for (int x0 = 0; x0 < nx - 1; x0 += TileCells)
            {
                var mesh = MeshFactory.TerrainTile(grid, relief.Cell, x0, z0, x0 + TileCells, z0 + TileCells, Floor);
                if (mesh == null) continue;
                var tile = Models.Part("Tile", o.Transform, Vector3.Zero, mesh, material);
                if (tint != Color.White) tile.GetComponent<MeshRenderer>().Tint = tint;
            }
        return o;
    }
}

/// <summary>Marks the relief as navigation ground: its heights above the object's position.</summary>
public sealed class ReliefSource : Component
{
    public float[,] Heights;
    public float Cell = 2f;

    public NavSourceHeightField ToField() => new(Transform.Position, Cell, Heights);
}
