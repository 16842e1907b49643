using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Lock overlays of the simpler level list: every level after "unlockNum" is shown locked.</summary>
public sealed class LockedLevels : Component
{
    public SceneObject[] locks = Array.Empty<SceneObject>();

    public override void Start()
    {
        int unlocked = SavedProgress.Count(PrefKeys.UnlockNum, max: SavedProgress.LevelCount - 1);
        for (int i = 0; i < locks.Length; i++) locks[i]?.SetActive(i > unlocked);
    }
}
