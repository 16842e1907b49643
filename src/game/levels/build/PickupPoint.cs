using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A weapon pickup's place in a level and its data; the pickup itself is made by the pickup factory.</summary>
public sealed class PickupPoint : Component
{
    public PickupEntry Entry;
    public SceneObject Pickup;
}
