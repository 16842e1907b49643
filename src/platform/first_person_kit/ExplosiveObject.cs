using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>Something that blows up when shot enough (barrels): alert sweep, delay, then the blast.</summary>
public class ExplosiveObject : Component
{
    public float hitPoints = 30f;
    public float damageDelay = 0.2f;
    public float blastRadius = 9f;
    public float explosionDamage = 200f;

    public void ApplyDamage(float damage) { }
}
