using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>Marks a pooled bullet-mark object.</summary>
public class BulletDecal : Component
{
}
