using Zolta.Engine;

namespace Zolta.Game;

/// <summary>An explosive barrel's place in a level and its data; the barrel is made by the barrel factory.</summary>
public sealed class BarrelPoint : Component
{
    public BarrelEntry Entry;
    public SceneObject Barrel;
}
