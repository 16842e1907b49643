using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>
/// Every level, built and activated as the game does, bakes a navigation mesh on which the player starts and
/// every soldier can walk its rounds. Rule: a soldier that moves (a walker, a follower, or one whose waypoints
/// lie away from its post) must reach each of its waypoints from where it stands, and a follower must reach the
/// player's start; a soldier posted for life on a roof or ridge need only stand on the mesh.
/// </summary>
public class ContentNavigationTests
{
    public static IEnumerable<object[]> LevelIndexes() => ContentValidationTests.LevelIndexes();

    const float OnMeshHorizontal = 0.6f;
    const float OnMeshVertical = 0.35f;

    static bool OnMesh(Vector3 p, out Vector3 snapped)
    {
        snapped = p;
        if (!NavMesh.SamplePosition(p, out var hit, 1.5f)) return false;
        snapped = hit.Position;
        var d = hit.Position - p;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z) <= OnMeshHorizontal && MathF.Abs(d.Y) <= OnMeshVertical;
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void The_start_and_every_soldier_stand_on_the_mesh_and_moving_soldiers_reach_their_waypoints(int i)
    {
        using var h = new HeadlessRunner();
        var design = LevelBuilder.Build(i);
        design.LevelObj.SetActive(true);
        Assert.NotNull(NavMesh.Current);
        var layout = design.LevelObj.GetComponent<LevelRoot>().Layout;
        var level = MissionTable.Load()[0].Levels[i];
        var problems = new List<string>();

        var start = design.PlayerStartPose.Position;
        if (!OnMesh(start, out var s0)) problems.Add($"start {start} is off the mesh (nearest {s0})");

        foreach (var s in layout.Soldiers)
        {
            if (!OnMesh(s.Position, out var near)) { problems.Add($"{s.Name} at {s.Position} is off the mesh (nearest {near})"); continue; }
            if (s.IsPosted) continue;
            for (int k = 0; k < s.Waypoints.Length; k++)
            {
                var w = s.Waypoints[k];
                if (!OnMesh(w, out var wn)) problems.Add($"{s.Name} waypoint {k} {w} is off the mesh (nearest {wn})");
                else if (!NavMesh.IsReachable(s.Position, w)) problems.Add($"{s.Name} cannot walk to waypoint {k} {w}");
            }
            if (s.AlertBehave == AlertBehave.FOLLOWER && !level.isSniperLevel && !NavMesh.IsReachable(s.Position, start))
                problems.Add($"{s.Name} is a follower that cannot reach the player's start");
        }
        Assert.True(problems.Count == 0, $"{layout.Name}:\n" + string.Join("\n", problems));
    }
}
