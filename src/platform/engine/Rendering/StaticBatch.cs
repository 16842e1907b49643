namespace Zolta.Engine;

/// <summary>
/// Marks a level root: every renderer under it counts as static geometry and is merged into batches.
/// Add it before the children are enabled (in the scene builder), since renderers decide when enabled.
/// </summary>
public sealed class StaticBatch : Component
{
}
