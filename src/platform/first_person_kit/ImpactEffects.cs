using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>One per scene: the effect, sound and alert sweep of every bullet impact.</summary>
public class ImpactEffects : Component
{
    public const float AlertRadius = 10f;

    public void PlayImpact(Collider hit, Vector3 point, bool npcAttack, bool melee, Vector3 normal) { }
}
