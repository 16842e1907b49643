/*
 * Plays the whole insertion once per level, from the flight over the map to the landing. Physics
 * queries sample the flight for clearance, then the drop helicopter is compared with the level's
 * drop point, and last the jump and parachute are called straight on the controller. The scene
 * holds drop points for all levels, so the level number picks the one to compare with.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Cutscene;

/// <summary>The scene built for each level: its drop point, the flight over its map, and a landing on its ground.</summary>
public class CutSceneLevelsTests
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelLayouts.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_gets_its_drop_point_a_clear_flight_over_its_map_and_a_landing_on_its_ground(int level)
    {
        using var run = new CutSceneRun(level);
        var c = run.Controller;
        Assert.Equal(LevelLayouts.Count, c.playerPositions.Length);
        for (int i = 0; i < LevelLayouts.Count; i++)
            Assert.True(Vector3.Distance(LevelLayouts.Load(i).Drop.Position, c.playerPositions[i].Transform.Position) < 0.01f, $"drop point {i}");

        // The flight: the helicopter keeps well above whatever is under it, and the watcher stands in the open.
        var heli = c.helicopter.Transform;
        while (run.Clock < CutSceneController.IntroSeconds)
        {
            // Samples four times a second, about 160 over a forty-second flight. A ray that hits
            // nothing within 500 m passes.
            run.RunFor(0.25f);
            if (Physics.Raycast(heli.Position, -Vector3.UnitY, out var hit, 500f))
                Assert.True(hit.Distance > 12f, $"{hit.Distance:F1} m over {hit.Collider.Name} at {run.Clock:F1} s");
            if (c.camera1.ActiveSelf)
                Assert.False(Physics.CheckSphere(c.camera1.Transform.Position, 1f), $"the ground camera is inside something at {run.Clock:F1} s");
        }
        Assert.True(Vector3.Distance(heli.Position, c.playerPositions[level].Transform.Position) < 1f, "the flight ends on the drop point");

        run.RunTo(41.1f);
        var copy = CutSceneRun.Helicopter;
        var drop = c.playerPositions[level].Transform;
        // The drop helicopter found by tag must be a different object from flyHelicopter, which
        // stays active as the escort.
        Assert.NotSame(c.flyHelicopter, copy);
        Assert.True(Vector3.Distance(drop.Position, copy.Transform.Position) < 0.01f);
        Assert.True(MathX.Angle(drop.Rotation, copy.Transform.Rotation) < 0.1f);
        Assert.True(c.flyHelicopter.ActiveInHierarchy, "the escort flies beside the drop helicopter");
        Assert.Same(copy.GetComponent<InsertionHelicopter>().flyer, CutSceneRun.Flyer);

        c.jumpNow();
        run.RunFor(2f);
        c.openParachuteButton();
        // Held from before the landing: the failure message is built even when the check passes,
        // and by then the scene has changed.
        var body = CutSceneRun.Body;
        Assert.True(run.RunUntilLanded(), $"still falling at {body.Transform.Position}");
        Assert.Equal(1, run.NextSceneLoads);
        Assert.Empty(run.Errors);
    }
}
