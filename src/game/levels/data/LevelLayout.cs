namespace Zolta.Game;

/// <summary>One level's map as authored in content/levels: geometry, start, drop point, soldiers, pickups, barrels.</summary>
public sealed class LevelLayout
{
    public string Name { get; set; } = "";
    /// <summary>One of <see cref="LevelVocabulary.Settings"/>.</summary>
    public string Setting { get; set; } = "";
    /// <summary>Sniper ammunition; left out on levels that are not sniper levels.</summary>
    public int? SniperBullets { get; set; }
    public Pose Start { get; set; } = new();
    /// <summary>Where the insertion helicopter hovers before the jump.</summary>
    public Pose Drop { get; set; } = new();
    public List<GeometryPiece> Geometry { get; set; } = new();
    /// <summary>Rolling ground over the flat floor, or null where the level is flat.</summary>
    public GroundRelief Ground { get; set; }
    public List<SoldierEntry> Soldiers { get; set; } = new();
    public List<PickupEntry> Pickups { get; set; } = new();
    public List<BarrelEntry> Barrels { get; set; } = new();

    /// <summary>The piece tagged "Terrain" (the ground the insertion lands on), or null.</summary>
    public GeometryPiece Terrain
    {
        get
        {
            foreach (var g in Geometry) if (g.Tag == LevelVocabulary.TerrainTag) return g;
            return null;
        }
    }
}
