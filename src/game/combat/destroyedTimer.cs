using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Removes its own object a while after it first runs.</summary>
public class destroyedTimer : Component
{
    public float _timeToDestroy = 2f;

    public override void Start()
    {
        SceneObject.Destroy(SceneObject, _timeToDestroy);
    }
}
