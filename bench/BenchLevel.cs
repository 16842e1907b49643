using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Bench;

/// <summary>A level built headless with an invulnerable player at its start, shown and settled for two frames.</summary>
static class BenchLevel
{
    public static LevelDesing WithPlayer(HeadlessRunner h, int level, bool withActors = true)
    {
        var design = LevelBuilder.Build(level, null, withActors);
        var start = design.PlayerStartPose;
        var rig = FpsKitFactory.CreatePlayer(start.Position, start.Rotation);
        rig.Player.invulnerable = true;
        rig.Root.AddComponent<FpsInput>();
        FpsKitFactory.EnsureImpactEffects();
        design.LevelObj.SetActive(true);
        h.Frames(2);
        return design;
    }
}
