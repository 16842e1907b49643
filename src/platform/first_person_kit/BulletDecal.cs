using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>Marks a pooled bullet-mark object (so it can be handed back before what it sits on is destroyed).</summary>
public class BulletDecal : Component
{
}
