using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>The kit's own simple NPC: takes hits, dies, falls and drops its gun.</summary>
public class KitNpc : Component
{
    public float hitPoints = 100f;
    public float gunStayTime = 30f;
    public SceneObject gunItemTemplate;
}
