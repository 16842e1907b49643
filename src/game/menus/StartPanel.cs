using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A start screen's once-per-run flag; the simpler level list clears it when play is pressed.</summary>
public sealed class StartPanel : Component
{
    public static bool first = true;
}
