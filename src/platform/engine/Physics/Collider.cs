namespace Zolta.Engine;

/// <summary>Base of every collider. (Filled out by the physics module.)</summary>
public abstract partial class Collider : Component
{
}

/// <summary>A contact between two non-trigger colliders, as the callbacks see it.</summary>
public sealed partial class Collision
{
}
