using System.Collections;
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

// The kit never references the game. These are its call points: game components implement them
// (found on the hit object or the player object), or register with FpsHooks when they start.

/// <summary>Receives player bullet, explosion and mine damage on a body-part collider.</summary>
public interface IHitReceiver
{
    /// <summary>True when this hit killed its owner (the player's shot then shows the kill marker).</summary>
    bool ApplyDamage(float dmg, Vector3 dir);
}

/// <summary>Told when a bullet lands near it (the impact alert sweep).</summary>
public interface IImpactAlertReceiver
{
    void setAlerted();
}

/// <summary>Told when an explosive object goes off nearby, before its blast.</summary>
public interface IExplosionAlertReceiver
{
    void AlertFromExplosion();
}

/// <summary>Something the "use" ray can rest on; its name goes to the pick-up prompt.</summary>
public interface IUsableItem
{
    string getNameOfItem();
}

/// <summary>A dropped gun's timed removal, started by the kit as a sequence on that component.</summary>
public interface IDroppedWeaponRemoval
{
    IEnumerator DestroyWeapon(float waitTime);
}

/// <summary>Receives the player's remaining hit points after every damage event.</summary>
public interface IPlayerHealthSink
{
    void setPlayerHealth(float remainingHealth);
}

/// <summary>Shown or hidden at every reticle switch (found on the player object).</summary>
public interface IPickUpPrompt
{
    void ShowPickUpControls(bool canShow, string itemInfo);
}

public static class FpsHooks
{
    /// <summary>Set by the game's state manager when it starts; skipped when absent or destroyed.</summary>
    public static IPlayerHealthSink HealthSink;

    internal static IPlayerHealthSink LiveHealthSink =>
        HealthSink is Component c ? (c.IsAlive() ? HealthSink : null) : HealthSink;
}
