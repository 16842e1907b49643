using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The root of one level's content. Built inactive; when the level is activated it bakes the navigation
/// mesh from its own geometry, before any of its soldiers wake.
/// </summary>
public sealed class LevelRoot : Component
{
    public int LevelIndex;
    public LevelLayout Layout;
    public Transform StartPose;
    public Transform DropPoint;
    /// <summary>The piece tagged "Terrain".</summary>
    public SceneObject Terrain;
    public bool BakeOnEnable = true;

    public override void OnEnable()
    {
        if (BakeOnEnable) LevelBuilder.BakeNavigation(SceneObject);
    }
}
