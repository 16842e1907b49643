/*
 * Checks level data as authored, without building a scene. Most tests run once per index from
 * LevelIndexes, load that layout and, where kills or bullets matter, the mission record at the
 * same index. The pairing is by position alone, so an entry inserted in only one of the two lists
 * shifts the later pairs. Several limits come from the game's own tables, such as Damage,
 * WeaponTable and LevelVocabulary, so a change there can fail a level whose data stayed the same.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Levels;

/// <summary>Lints every shipped level: counts, names the game knows, and where the player starts and lands.</summary>
public class ContentValidationTests
{
    /// <summary>
    /// Indexes count from 0 and are wrapped in an object array, the form in which xUnit passes
    /// theory arguments. Other test classes call this method too.
    /// </summary>
    public static IEnumerable<object[]> LevelIndexes()
    {
        for (int i = 0; i < LevelLayouts.Count; i++) yield return new object[] { i };
    }

    static Level LevelRecord(int i) => MissionTable.Load()[0].Levels[i];

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void The_target_is_not_above_the_number_of_soldiers(int i)
    {
        var layout = LevelLayouts.Load(i);
        // Equality is allowed and means that every soldier must fall; a higher target could not be
        // reached with the soldiers placed.
        Assert.True(LevelRecord(i).target <= layout.Soldiers.Count, $"{layout.Name}: target {LevelRecord(i).target}, {layout.Soldiers.Count} soldiers");
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void A_head_shot_drops_every_soldier_so_none_has_more_health_than_it_deals(int i)
    {
        var layout = LevelLayouts.Load(i);
        foreach (var s in layout.Soldiers)
            Assert.True(s.Health > 0f && s.Health <= Damage.HeadShotDamage,
                $"{layout.Name}: {s.Name} has {s.Health} health, a head shot deals {Damage.HeadShotDamage}");
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void A_sniper_rifle_hit_anywhere_drops_every_soldier(int i)
    {
        // The store sells the rifle as one shot, one kill, and a sniper level's bullets are counted on it.
        var layout = LevelLayouts.Load(i);
        // Read from the weapon table, so lowering the rifle's damage there fails the levels whose
        // soldiers it no longer drops.
        float rifle = WeaponTable.SniperRifle.Damage;
        foreach (var s in layout.Soldiers)
            Assert.True(s.Health <= rifle, $"{layout.Name}: {s.Name} has {s.Health} health, a rifle body hit deals {rifle}");
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Sniper_levels_hand_out_at_least_the_target_in_bullets(int i)
    {
        var layout = LevelLayouts.Load(i);
        var level = LevelRecord(i);
        // The bullet count is nullable. Left out on a sniper level it fails, because comparing
        // null with a number gives false; on a ground level it must be absent, and even 0 is
        // refused.
        if (level.isSniperLevel)
            Assert.True(layout.SniperBullets >= level.target, $"{layout.Name}: {layout.SniperBullets} bullets for {level.target} kills");
        else
            Assert.Null(layout.SniperBullets);
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Nothing_but_a_bridge_stands_in_a_stream_or_a_ford(int i)
    {
        var layout = LevelLayouts.Load(i);
        // The two names form one pattern, so a piece counts as water only if it has the water
        // material and either name.
        var water = layout.Geometry.Where(g => g.Material == "water" && g.Name is "Stream" or "Ford").ToList();
        var problems = new List<string>();
        foreach (var g in layout.Geometry)
        {
            // Pieces that belong in or over water are excused, along with the terrain, which lies
            // under all of it. "Ford" appears here as well for ford pieces of another material.
            if (water.Contains(g) || g.Tag == LevelVocabulary.TerrainTag || g.Name is "Edge" or "Bridge" or "LogBridge" or "Log" or "Ford") continue;
            foreach (var w in water)
            {
                // Into the water strip's own frame (it turns about Y only).
                float a = w.Rotation.Y * MathF.PI / 180f;
                float dx = g.Position.X - w.Position.X, dz = g.Position.Z - w.Position.Z;
                // With a strip turned 90 degrees, a piece 5 m along world Z (dx = 0, dz = 5) gets
                // lx = -5 and lz = 0, so the distance is now measured along the strip's own X.
                float lx = dx * MathF.Cos(a) - dz * MathF.Sin(a), lz = dx * MathF.Sin(a) + dz * MathF.Cos(a);
                // The piece's centre is tested in plan, and height plays no part. The break keeps
                // a piece where two strips cross from being listed twice.
                if (MathF.Abs(lx) < w.Size.X / 2 && MathF.Abs(lz) < w.Size.Z / 2) { problems.Add($"{g.Kind} {g.Name} at {g.Position}"); break; }
            }
        }
        Assert.True(problems.Count == 0, $"{layout.Name}: standing in the water:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Names_tags_and_layers_in_the_data_are_ones_the_game_knows(int i)
    {
        var layout = LevelLayouts.Load(i);
        var where = layout.Name;
        Assert.False(string.IsNullOrWhiteSpace(layout.Name));
        Assert.Contains(layout.Setting, LevelVocabulary.Settings);
        foreach (var g in layout.Geometry)
        {
            var what = $"{where}: {g.Kind} {g.Name} at {g.Position}";
            Assert.True(LevelVocabulary.Knows(LevelVocabulary.Kinds, g.Kind), what + " has an unknown kind");
            Assert.True(LevelVocabulary.Knows(LevelVocabulary.Materials, g.Material), what + $" has an unknown material '{g.Material}'");
            Assert.True(LevelVocabulary.Knows(LevelVocabulary.GeometryTags, g.Tag), what + $" has an unknown tag '{g.Tag}'");
            // A layer must be both on the list for geometry and one that has a name.
            Assert.True(Array.IndexOf(LevelVocabulary.GeometryLayers, g.Layer) >= 0 && Layers.LayerToName(g.Layer) != "", what + $" is on layer {g.Layer}");
            Assert.True(g.Size.X > 0 && g.Size.Y > 0 && g.Size.Z > 0, what + " has no volume");
            foreach (var d in g.Doors ?? Array.Empty<string>()) Assert.True(LevelVocabulary.Knows(LevelVocabulary.BuildingSides, d), what + $" has a door on '{d}'");
            if (g.Climb != null)
            {
                Assert.True(LevelVocabulary.Knows(LevelVocabulary.BuildingSides, g.Climb), what + $" has a climb on '{g.Climb}'");
                // A side of a building holds one thing: a climb may share it neither with a door
                // nor with the stairs. Missing doors count as an empty list, and missing stairs
                // differ from any climb.
                Assert.DoesNotContain(g.Climb, g.Doors ?? Array.Empty<string>());
                Assert.NotEqual(g.Stairs, g.Climb);
            }
            if (g.Stairs != null)
            {
                Assert.True(LevelVocabulary.Knows(LevelVocabulary.BuildingSides, g.Stairs), what + $" has stairs on '{g.Stairs}'");
                Assert.DoesNotContain(g.Stairs, g.Doors ?? Array.Empty<string>());
            }
        }
        foreach (var s in layout.Soldiers)
        {
            var what = $"{where}: {s.Name}";
            Assert.True(LevelVocabulary.Knows(LevelVocabulary.Uniforms, s.Uniform), what + $" uniform '{s.Uniform}'");
            Assert.InRange(s.Weapon, 0, 7);
            // Walking and waypoint modes need somewhere to go.
            if (s.StartBehave == StartBehave.WALKER || s.AlertBehave == AlertBehave.WAYPOINTS) Assert.NotEmpty(s.Waypoints);
            Assert.True(s.Health > 0 && s.FireRate > 0 && s.ShootTime > 0 && s.StayTime > 0 && s.ShootingDistance > 0, what + " has a non-positive timer or distance");
            Assert.True(s.DetectionZone.X > 0 && s.DetectionZone.Y > 0 && s.DetectionZone.Z > 0, what + " has no detection zone");
        }
        // Names must be unique within a level: two soldiers called the same make the distinct
        // count one lower than the total.
        Assert.Equal(layout.Soldiers.Count, layout.Soldiers.Select(s => s.Name).Distinct().Count());
        foreach (var p in layout.Pickups)
        {
            Assert.InRange(p.weaponNumber, 0, 7);
            Assert.False(string.IsNullOrWhiteSpace(p.NameOfItem), $"{where}: a pickup without a name");
        }
    }

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void The_drop_point_and_the_start_lie_over_the_level_terrain(int i)
    {
        var layout = LevelLayouts.Load(i);
        var terrains = layout.Geometry.Where(g => g.Tag == LevelVocabulary.TerrainTag).ToList();
        // The bounds below are taken from this one piece, so a second terrain would leave them
        // ambiguous.
        Assert.Single(terrains);
        var t = terrains[0];
        // A piece's position is at its base, so the full height is added, not half: a base at -1
        // and a height of 1 give a top of 0.
        float top = t.Position.Y + t.Size.Y;
        // The margin shrinks each edge: over a terrain 200 m wide centred on 0, a margin of 10
        // allows X between -90 and 90, ends excluded.
        bool Over(Vector3 p, float margin) =>
            MathF.Abs(p.X - t.Position.X) < t.Size.X / 2 - margin && MathF.Abs(p.Z - t.Position.Z) < t.Size.Z / 2 - margin;

        Assert.True(Over(layout.Drop.Position, 10f), $"{layout.Name}: drop point {layout.Drop.Position} is not over the terrain");
        Assert.True(layout.Drop.Position.Y > top + 30f, $"{layout.Name}: drop point {layout.Drop.Position} is too low");
        Assert.True(Over(layout.Start.Position, 3f), $"{layout.Name}: start {layout.Start.Position} is off the map");
        // The start may be higher than the terrain, on a roof or ridge for example; the centimetre
        // allows for rounding.
        Assert.True(layout.Start.Position.Y >= top - 0.01f, $"{layout.Name}: start is under the ground");
    }

    [Fact]
    public void Difficulty_rises_through_the_mission()
    {
        var all = LevelLayouts.LoadAll();
        var levels = MissionTable.Load()[0].Levels;
        // Ground levels only: sniper levels are a change of pace, not a step up.
        var ground = Enumerable.Range(0, all.Length).Where(i => !levels[i].isSniperLevel).ToList();
        // Neighbours in this list may have a sniper level between them: if it holds indexes 3 and
        // 5, level 5 is compared with level 3. Equal counts are accepted.
        for (int k = 1; k < ground.Count; k++)
        {
            Assert.True(all[ground[k]].Soldiers.Count >= all[ground[k - 1]].Soldiers.Count, $"{all[ground[k]].Name} has fewer soldiers than {all[ground[k - 1]].Name}");
            Assert.True(levels[ground[k]].target >= levels[ground[k - 1]].target, $"{all[ground[k]].Name} asks for fewer kills");
        }
        // Followers chase, hunters are alerted from the start, wider zones notice sooner.
        static float Alertness(LevelLayout l) => l.Soldiers.Average(s =>
            (s.AlertBehave == AlertBehave.FOLLOWER ? 1f : 0f) + (s.canAlertOther ? 1f : 0f) + s.DetectionZone.X / 10f);
        // If the first level has no followers or alerting soldiers and zones 14 m wide, it scores
        // 1.4, and the last must exceed 1.9. Half followers with zones of 15 m would do it, at 0.5
        // + 1.5 = 2.0.
        Assert.True(Alertness(all[^1]) > Alertness(all[0]) + 0.5f);
        // Sniper levels are included here: the limit covers indexes 0 to 4 whatever their kind.
        Assert.DoesNotContain(all.Take(5).SelectMany(l => l.Soldiers), s => s.canAlertOther);
    }
}
