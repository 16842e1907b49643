using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>A trigger that blows up under whoever steps on it: full damage, no fall-off, no alert.</summary>
public class Mine : Component
{
    public float blastRadius = 4f;
    public float explosionDamage = 150f;
}
