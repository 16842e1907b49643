using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Placeholder component of a video button; it has no behaviour.</summary>
public sealed class KestrelRewardedVideoCalling : Component
{
}
