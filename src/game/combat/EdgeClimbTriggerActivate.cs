using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Switches another trigger on (the climbing zone) the first time anything enters this one.</summary>
public class EdgeClimbTriggerActivate : Component
{
    public BoxCollider triggerToActivate;

    public override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate.IsAlive()) triggerToActivate.Enabled = true;
    }
}
