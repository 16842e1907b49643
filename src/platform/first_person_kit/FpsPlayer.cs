using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// The player character: hit points and damage, walking on its character mover, bullet time,
/// the "use" ray with its reticle switch, death and the restarting state.
/// Reads only the <see cref="FpsInput"/> record on the same object.
/// </summary>
public class FpsPlayer : Component
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public bool blocking;
    /// <summary>Fraction of incoming damage removed while blocking.</summary>
    public float blockDamageReduction = 0.5f;
    public bool restarting;
    public bool dead;

    public bool allowBulletTime = true;
    public float bulletTimeSpeed = 0.35f;
    public bool bulletTimeActive { get; private set; }

    public float useReach = 2.5f;
    public string currentItemText = "";
    public bool reticleNormal = true;

    public float walkSpeed = 4.2f;
    public float sprintSpeed = 7f;
    public float crouchSpeed = 2f;
    public float jumpSpeed = 5.5f;
    public float gravity = 18f;

    public void ApplyDamage(float damage, Transform attacker, bool isMeleeAttack)
    {
        if (hitPoints < 1f)
        {
            hitPoints = MathF.Min(hitPoints, 0f);
            return;
        }
        if (blocking) damage *= 1f - MathX.Clamp01(blockDamageReduction);
        if (!invulnerable) hitPoints -= damage;
        FpsHooks.LiveHealthSink?.setPlayerHealth(hitPoints);
        if (hitPoints < 1f) SceneObject.SendMessage("Die");
    }

    public void SetReticle(bool reticleType)
    {
        reticleNormal = reticleType;
        GetComponent<IPickUpPrompt>()?.ShowPickUpControls(!reticleType, currentItemText);
    }

    public void Die()
    {
        dead = true;
    }

    public void RestartMap()
    {
        restarting = true;
    }
}
