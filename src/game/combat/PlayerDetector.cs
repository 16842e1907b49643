using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A soldier's detection zone: the player walking into this trigger alerts the soldier.</summary>
public class PlayerDetector : Component
{
    public TerroristAI _parent;

    public override void Start()
    {
        _parent = GetComponentInParent<TerroristAI>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && _parent.IsAlive() && !_parent.isAlerted)
            _parent.setAlert();
    }
}
