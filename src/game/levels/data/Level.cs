namespace Zolta.Game;

/// <summary>What a level asks of the player and what it pays. Read-only at run time.</summary>
public sealed class Level
{
    public string objective = "";
    public int reward;
    public int target;
    public bool isSniperLevel;

    /// <summary>Declared with the level; no level holds one and nothing reads it.</summary>
    public sealed class TargetAchievement
    {
        public bool canTakeHeadShots;
        public int headShots;
    }

    public int getTarget() => target;
    public string getObjective() => objective;
    public int getReward() => reward;
}
