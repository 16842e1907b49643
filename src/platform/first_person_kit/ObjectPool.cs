using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>A fixed set of reusable objects kept inactive under the pool's own object.</summary>
public class ObjectPool : Component
{
    public void Return(SceneObject obj)
    {
        if (!obj.IsAlive()) return;
        obj.Transform.SetParent(Transform, false);
        obj.SetActive(false);
    }
}
