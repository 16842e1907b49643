namespace Zolta.Engine;

/// <summary>
/// What the walkable grid is baked for: one agent size, its step and slope limits, and the grid resolution.
/// A cell is walkable when its centre keeps AgentRadius from every obstacle, so an opening is sure to be
/// passable once it is 2 · AgentRadius + CellSize wide (1.3 m with the defaults).
/// </summary>
public sealed class NavBakeSettings
{
    public float AgentRadius = 0.4f;
    public float AgentHeight = 1.8f;
    public float StepHeight = 0.45f;
    /// <summary>Steepest walkable surface, degrees from horizontal.</summary>
    public float MaxSlope = 45f;
    /// <summary>Width of one grid cell in world units.</summary>
    public float CellSize = 0.5f;

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();
}
