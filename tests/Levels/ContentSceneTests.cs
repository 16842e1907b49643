/*
 * Builds levels through LevelBuilder, activates them, steps one frame, and then inspects the
 * result with component searches and physics rays. BuildActive is the common path, and the caller
 * opens the HeadlessRunner before it because the level is built and stepped in that runner. The
 * soldier and sniper tests gather their findings in a list, so one failing run names all the
 * soldiers at fault in that level. The material test needs no scene and only compares names.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>Every level as the game builds it: soldiers that bullets can hit, a drop that lands on the terrain.</summary>
public class ContentSceneTests
{
    /// <summary>
    /// Shares the index list of the validation tests, so an added layout is covered here too.
    /// </summary>
    public static IEnumerable<object[]> LevelIndexes() => ContentValidationTests.LevelIndexes();

    static LevelDesing BuildActive(HeadlessRunner h, int i)
    {
        var design = LevelBuilder.Build(i);
        design.LevelObj.SetActive(true);
        h.Frame();
        return design;
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Every_soldier_has_head_and_body_hit_volumes_on_the_enemy_layer_with_the_factory_receiver(int i)
    {
        using var h = new HeadlessRunner();
        var design = BuildActive(h, i);
        // This may be null, in which case the receiver check below is skipped and only layers and
        // tags are judged.
        var receiver = LevelBuilder.SoldierHitReceiver;
        var problems = new List<string>();
        foreach (var point in design.LevelObj.GetComponentsInChildren<SoldierSpawnPoint>(true))
        {
            var name = point.Entry.Name;
            if (!point.Soldier.IsAlive()) { problems.Add($"{name} was not made"); continue; }
            int heads = 0, bodies = 0;
            foreach (var c in point.Soldier.GetComponentsInChildren<Collider>(true))
            {
                // Triggers, such as the detection zone, are not body parts.
                if (c.IsTrigger) continue;
                var o = c.SceneObject;
                // Either sign is enough to count as a body part, and the two are then checked
                // against each other: a "Head" on another layer is reported, and so is an
                // enemy-layer collider with some other tag. A collider with neither is ignored.
                bool part = o.Layer == GameLayers.NPCs || o.Tag == "Head" || o.Tag == "Body";
                if (!part) continue;
                if (o.Layer != GameLayers.NPCs) problems.Add($"{name}/{o.Name} is tagged {o.Tag} but on layer {o.Layer}");
                if (o.Tag == "Head") heads++;
                else if (o.Tag == "Body") bodies++;
                else problems.Add($"{name}/{o.Name} is on the enemy layer but tagged '{o.Tag}'");
                if (receiver != null && !HasComponent(o, receiver))
                    problems.Add($"{name}/{o.Name} has no {receiver.Name}");
            }
            if (heads == 0) problems.Add($"{name} has no head to hit");
            if (bodies == 0) problems.Add($"{name} has no body to hit");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static bool HasComponent(SceneObject o, Type type)
    {
        // The type is known only at run time, so the components are searched by hand; a subclass
        // of it counts, a destroyed component does not.
        foreach (var c in o.Components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void A_jump_from_the_drop_point_falls_straight_onto_the_terrain(int i)
    {
        using var h = new HeadlessRunner();
        var design = BuildActive(h, i);
        var drop = design.LevelObj.GetComponent<LevelRoot>().DropPoint.Position;
        // The ray reports what lies first under the drop, so a roof or tree in the way fails the
        // tag check that follows.
        Assert.True(Physics.Raycast(drop, -Vector3.UnitY, out var hit, 500f), $"nothing below the drop point {drop}");
        Assert.Equal(LevelVocabulary.TerrainTag, hit.Collider.Tag);
        Assert.True(hit.Distance > 30f, $"the drop point is only {hit.Distance} m above the ground");
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void The_player_at_the_start_pose_stands_on_solid_ground(int i)
    {
        using var h = new HeadlessRunner();
        var design = BuildActive(h, i);
        var start = design.PlayerStartPose.Position;
        // The ray starts 1 m above the start so that it cannot begin inside the floor, and its 3 m
        // reach 2 m below the start.
        Assert.True(Physics.Raycast(start + Vector3.UnitY, -Vector3.UnitY, out var hit, 3f), $"nothing under the start {start}");
        Assert.True(MathF.Abs(hit.Point.Y - start.Y) < 0.05f, $"the start {start} is {start.Y - hit.Point.Y} m off the floor under it");
        // Covers 0.3 m to 1.9 m above the start; the gap at the bottom keeps the floor out of it.
        // The message is built even when nothing is hit, so the collider in it may be null.
        Assert.False(Physics.Raycast(start + new Vector3(0, 0.3f, 0), Vector3.UnitY, out var above, 1.6f), $"{above.Collider?.Name} is in the way of the player's head");
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void On_sniper_levels_every_soldier_is_far_off_and_in_sight_of_the_player_who_cannot_walk(int i)
    {
        // Ground levels pass here without being built.
        if (!MissionTable.Load()[0].Levels[i].isSniperLevel) return;
        using var h = new HeadlessRunner();
        var design = BuildActive(h, i);
        var eye = design.PlayerStartPose.Position + new Vector3(0, 1.6f, 0);
        // The enemy layer is taken out of the mask so that a soldier's own hit volumes, or a
        // comrade's, do not count as cover.
        int mask = Layers.DefaultRaycastMask & ~(1 << GameLayers.NPCs);
        var problems = new List<string>();
        foreach (var s in design.LevelObj.GetComponent<LevelRoot>().Layout.Soldiers)
        {
            var chest = s.Position + new Vector3(0, 1.3f, 0);
            var d = chest - eye;
            float dist = d.Length();
            if (dist < 40f) problems.Add($"{s.Name} is only {dist:F0} m away");
            // Dividing by the length gives a unit direction, and the ray stops half a metre short
            // of the chest: for a soldier 60 m away it is 59.5 m long.
            if (Physics.Raycast(eye, d / dist, out var hit, dist - 0.5f, mask))
                problems.Add($"{s.Name} is hidden behind {hit.Collider.Name} at {hit.Point}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_surface_in_the_vocabulary_is_drawn_with_a_material_the_renderer_knows()
    {
        foreach (var m in LevelVocabulary.Materials)
            Assert.True(Materials.Has(LevelVisuals.SurfaceMaterialName(m)), m);
    }
}
