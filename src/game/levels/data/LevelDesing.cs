using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Binds one level of the mission to the gameplay scene: its content root, start pose and sniper ammunition.</summary>
public sealed class LevelDesing
{
    public Transform PlayerStartPose;
    public SceneObject LevelObj;
    /// <summary>Kept alongside the record; the sniper decision comes from <see cref="Level.isSniperLevel"/>.</summary>
    public bool isSniperLevel;
    public int SniperBullets = 5;
}
