using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Where a level's soldier stands at start, with the data it was authored with and its waypoints.</summary>
public sealed class SoldierSpawnPoint : Component
{
    public SoldierEntry Entry;
    /// <summary>Parent of this soldier's waypoint objects, in patrol order.</summary>
    public Transform WayPoints;
    /// <summary>The soldier the factory made, under this spawn point.</summary>
    public SceneObject Soldier;
}
