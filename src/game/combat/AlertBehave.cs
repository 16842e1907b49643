namespace Zolta.Game;

/// <summary>What a soldier does once it knows about the player.</summary>
public enum AlertBehave
{
    WAYPOINTS = 0,
    FOLLOWER = 1,
}
