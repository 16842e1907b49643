namespace Zolta.Game;

/// <summary>One mission: its title, its description and its levels in play order. Read-only at run time.</summary>
public sealed class Mission
{
    public string name = "";
    public string description = "";
    public Level[] Levels = Array.Empty<Level>();

    public string getName() => name;
    public string getDescription() => description;
}
