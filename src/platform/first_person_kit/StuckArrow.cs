using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>An arrow stuck in something. Released, it drops free, solid, and can be picked up ("Usable").</summary>
public class StuckArrow : Component
{
    public bool falling;

    public void Release()
    {
        Transform.SetParent(null, true);
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = false;
        SceneObject.Tag = "Usable";
        falling = true;
    }
}
