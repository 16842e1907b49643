using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>An arrow stuck in something; released it falls free and can be picked up.</summary>
public class StuckArrow : Component
{
    public bool falling;

    public void Release()
    {
        Transform.SetParent(null, true);
        SceneObject.Tag = "Usable";
        falling = true;
    }
}
