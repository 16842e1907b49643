using System.Numerics;

namespace Zolta.Game;

/// <summary>An explosive barrel; unset values keep the explosive's own defaults.</summary>
public sealed class BarrelEntry
{
    public Vector3 Position { get; set; }
    public float? hitPoints { get; set; }
    public float? blastRadius { get; set; }
    public float? explosionDamage { get; set; }
    public float? damageDelay { get; set; }
}
