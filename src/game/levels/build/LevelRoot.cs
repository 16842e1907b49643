using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The root of one level's content. Built inactive; when the level is activated it bakes the navigation
/// mesh from its own geometry, before any of its soldiers wake, and gives the scene its setting's sky.
/// </summary>
public sealed class LevelRoot : Component
{
    public int LevelIndex;
    public LevelLayout Layout;
    public Transform StartPose;
    public Transform DropPoint;
    /// <summary>The piece tagged "Terrain".</summary>
    public SceneObject Terrain;
    /// <summary>The rolling ground over it, or null on a flat level.</summary>
    public SceneObject Relief;
    public bool BakeOnEnable = true;
    /// <summary>Clear it to keep a scene's own sky, fog and sun when the level is activated.</summary>
    public bool ApplyAmbience = true;

    public override void OnEnable()
    {
        if (BakeOnEnable) LevelBuilder.BakeNavigation(SceneObject);
        if (ApplyAmbience && Layout != null) LevelAmbience.Apply(Layout.Setting);
    }
}
