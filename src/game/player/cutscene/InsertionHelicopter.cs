using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Which of the two insertion helicopters the player rides. The scene's own one flies as the escort and
/// gives up the tags; the copy spawned at the drop point carries "helicop" and its flyer "Flyer", so the
/// jump and the parachute act on the helicopter at the drop point.
/// </summary>
public sealed class InsertionHelicopter : Component
{
    /// <summary>Set on the scene's own helicopter; a spawned copy starts without it.</summary>
    [NoCopy] public bool escort;
    public SceneObject flyer;

    public override void OnEnable()
    {
        SceneObject.Tag = escort ? "Untagged" : CutSceneController.HelicopterTag;
        if (flyer != null) flyer.Tag = escort ? "Untagged" : CutSceneController.FlyerTag;
    }
}
