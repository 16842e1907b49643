using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A soldier's detection zone: the player walking into this trigger alerts the soldier.</summary>
public class PlayerDetector : Component
{
    public TerroristAI _parent;

    public override void Start()
    {
        _parent = GetComponentInParent<TerroristAI>();
        if (_parent.IsAlive() && _parent.isAlerted) StandDown();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && _parent.IsAlive() && !_parent.isAlerted)
            _parent.setAlert();
    }

    /// <summary>An alerted soldier stays alerted, so its zone has nothing left to report: it leaves the physics world.</summary>
    public void StandDown()
    {
        var zone = GetComponent<Collider>();
        if (zone != null && zone.Enabled) zone.Enabled = false;
    }
}
