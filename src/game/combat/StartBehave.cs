namespace Zolta.Game;

/// <summary>What a soldier does before it knows about the player.</summary>
public enum StartBehave
{
    IDLE = 0,
    WALKER = 1,
}
