using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>
/// Lines of fire in the shipped levels, on the built level. A soldier at each place he fires from (his post,
/// or each waypoint he stops at once alerted) must not have his own cover in the way: from his muzzle toward
/// the ground the player can walk to around him, the shot must clear what stands within a few metres of him.
/// And on a ground level nobody can shoot the player where he starts: the fight begins when he steps out.
/// </summary>
public class ContentLineOfFireTests
{
    public static IEnumerable<object[]> LevelIndexes() => ContentValidationTests.LevelIndexes();

    const float Near = 3f;           // cover this close to the muzzle is the soldier's own
    const float MaxBlocked = 0.4f;   // share of the directions toward the player's ground a post may have closed
    static readonly int WorldMask = Layers.DefaultRaycastMask & ~(1 << GameLayers.NPCs) & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Trigger)
        & ~(1 << GameLayers.Pickup) & ~(1 << GameLayers.Effects);

    /// <summary>Of the directions from a firing spot toward walkable ground, the share whose shot hits cover next to the soldier.</summary>
    internal static float BlockedShare(Vector3 feet, float muzzleHeight, Vector3 start, out int open)
    {
        int blocked = 0, tried = 0;
        for (int k = 0; k < 24; k++)
        {
            float a = k * MathF.PI / 12f;
            var dir = new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a));
            foreach (float range in new[] { 8f, 15f, 25f, 40f })
            {
                var ground = feet + dir * range;
                // From a roof or a tower the ground below counts too.
                ground.Y = feet.Y - MathF.Min(range * 0.6f, 20f);
                if (!NavMesh.SamplePosition(ground with { Y = feet.Y }, out var hit, 25f) || Vector2.Distance(new(hit.Position.X, hit.Position.Z), new(ground.X, ground.Z)) > 1.5f) continue;
                if (!NavMesh.IsReachable(start, hit.Position)) continue;
                var from = feet + dir * 0.35f + new Vector3(0f, muzzleHeight, 0f);
                var to = hit.Position + new Vector3(0f, TerroristAI.AimHeight, 0f) - from;
                float len = to.Length();
                tried++;
                if (Physics.Raycast(from, to / len, out var h, MathF.Min(Near, len), WorldMask)) blocked++;
            }
        }
        open = tried - blocked;
        return tried == 0 ? 0f : blocked / (float)tried;
    }

    /// <summary>Level <paramref name="i"/> built, shown and run one frame, so its colliders and navigation are in place.</summary>
    static (LevelDesing design, LevelLayout layout) Shown(int i, HeadlessRunner h)
    {
        var design = LevelBuilder.Build(i);
        design.LevelObj.SetActive(true);
        h.Frame();
        return (design, design.LevelObj.GetComponent<LevelRoot>().Layout);
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void No_soldier_fires_into_his_own_cover(int i)
    {
        using var h = new HeadlessRunner();
        var (design, layout) = Shown(i, h);
        var start = design.PlayerStartPose.Position;
        var problems = new List<string>();
        foreach (var ai in design.LevelObj.GetComponentsInChildren<TerroristAI>(true))
        {
            float muzzle = ai.muzzle.IsAlive() ? ai.muzzle.Transform.Position.Y - ai.Transform.Position.Y : 1.3f;
            var spots = new List<Vector3> { ai.Transform.Position };
            if (ai._AlertBehave == AlertBehave.WAYPOINTS)
                for (int k = 0; k < ai.wayPoints.ChildCount; k++) spots.Add(ai.wayPoints.GetChild(k).Position);
            foreach (var spot in spots)
            {
                float share = BlockedShare(spot, muzzle, start, out int open);
                Console.WriteLine($"{layout.Name} {ai.Name} at {spot}: muzzle {muzzle:F2}, blocked {share:P0}, open {open}");
                if (share > MaxBlocked) problems.Add($"{ai.Name} at {spot}: {share:P0} of his shots hit cover within {Near} m");
            }
        }
        Assert.True(problems.Count == 0, $"{layout.Name}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void No_soldier_can_shoot_the_player_where_a_ground_level_starts(int i)
    {
        if (MissionTable.Load()[0].Levels[i].isSniperLevel) return; // a sniper post trades shots by design
        using var h = new HeadlessRunner();
        var (design, layout) = Shown(i, h);
        var target = design.PlayerStartPose.Position + new Vector3(0f, TerroristAI.AimHeight, 0f);
        var problems = new List<string>();
        foreach (var ai in design.LevelObj.GetComponentsInChildren<TerroristAI>(true))
        {
            float muzzle = ai.muzzle.IsAlive() ? ai.muzzle.Transform.Position.Y - ai.Transform.Position.Y : 1.3f;
            var spots = new List<Vector3> { ai.Transform.Position };
            for (int k = 0; k < ai.wayPoints.ChildCount; k++) spots.Add(ai.wayPoints.GetChild(k).Position);
            foreach (var spot in spots)
            {
                // Standing or raised to fire, the gun is between the hip and the shoulder.
                foreach (float height in new[] { muzzle, 1.5f })
                {
                    var from = spot + new Vector3(0f, height, 0f);
                    var to = target - from;
                    float len = to.Length();
                    if (len > TerroristAI.ShotRange) continue;
                    if (!Physics.Raycast(from, to / len, len - 0.5f, WorldMask)) { problems.Add($"{ai.Name} from {spot} ({len:F0} m)"); break; }
                }
            }
        }
        Assert.True(problems.Count == 0, $"{layout.Name}: the start is in the line of fire of\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void A_ground_level_start_lets_the_player_walk_out_toward_the_fight_without_turning_back(int i)
    {
        if (MissionTable.Load()[0].Levels[i].isSniperLevel) return;
        using var h = new HeadlessRunner();
        var (design, layout) = Shown(i, h);
        var pose = design.PlayerStartPose;
        var forward = Vector3.Transform(-Vector3.UnitZ, pose.Rotation) with { Y = 0f };
        forward = Vector3.Normalize(forward);
        Assert.True(NavMesh.SamplePosition(pose.Position, out var from, 2f), $"{layout.Name}: the start is off the walkable ground");
        // Past the shelter's front, where the player means to go when he pushes forward.
        Assert.True(NavMesh.SamplePosition(pose.Position + forward * 5f, out var ahead, 3f), $"{layout.Name}: nothing walkable 5 m ahead of the start");
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(from.Position, ahead.Position, NavMesh.AllAreas, path) && path.Status == PathStatus.Complete,
            $"{layout.Name}: no way from the start to the ground ahead");
        foreach (var c in path.Corners)
        {
            float along = Vector3.Dot(c - pose.Position, forward);
            Assert.True(along > -0.5f, $"{layout.Name}: the way out of the start goes {-along:F1} m behind it (corner {c})");
        }
        Assert.True(path.Length < 10f, $"{layout.Name}: the walk out of the start to 5 m ahead is {path.Length:F1} m");
    }
}
