/*
 * Checks the soldiers that the level builder places against the authored layouts, then checks that
 * a head hit kills them from full health. Both theories take their level index from Levels and
 * pass their assertions to WithLevel, which owns the runner and the in-memory preferences for one
 * level. The assertions run inside that call, while the built level is still alive.
 */
using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Combat;

public class LevelSoldierTests
{
    /// <summary>
    /// Indices are zero-based and follow LevelLayouts.Count, so a level added to the layouts is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < LevelLayouts.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_soldier_of_a_level_carries_its_authored_behaviour_waypoints_and_parts(int level) => WithLevel(level, design =>
        {
            var layout = LevelLayouts.Load(level);
            var soldiers = design.LevelObj.GetComponentsInChildren<SoldierSpawnPoint>();
            // The counts are compared first because the loop below walks only the soldiers found,
            // and a missing one would otherwise go unnoticed.
            Assert.Equal(layout.Soldiers.Count, soldiers.Length);
            foreach (var point in soldiers)
            {
                var entry = point.Entry;
                var ai = point.Soldier.GetComponent<TerroristAI>();
                Assert.NotNull(ai);
                Assert.Equal(entry.StartBehave, ai._StartBehave);
                Assert.Equal(entry.AlertBehave, ai._AlertBehave);
                Assert.Equal(entry.canAlertOther, ai.canAlertOther);
                Assert.Equal(entry.ShootingDistance, ai.ShootingDistance);
                Assert.Equal(entry.StayTime, ai.StayTime);
                Assert.Equal(entry.FireRate, ai.FireRate);
                Assert.Equal(entry.Health, ai.Health);
                Assert.Equal(entry.Waypoints.Length, ai._totalWaypoints.Count);
                // Positions are compared by distance with a millimetre-sized tolerance, which
                // allows for float rounding; the count above keeps the index within both lists.
                for (int i = 0; i < entry.Waypoints.Length; i++)
                    Assert.True(Vector3.Distance(entry.Waypoints[i], ai._totalWaypoints[i]) < 1e-3f, $"{point.Name} waypoint {i}");
                Assert.True(ai.agent.IsOnNavMesh, $"{point.Name} is off the navigation mesh");
                Assert.NotNull(ai.muzzle);
                Assert.False(ai.muzzle.ActiveSelf);
                Assert.NotNull(ai.BulletEffect);
                Assert.NotNull(ai.FireSound);
                Assert.Equal(4, ai.AlertDialogues.Length);
                Assert.Same(SoldierFactory.Controller, ai.animator.Controller);
                Assert.Same(ai, point.Soldier.GetComponentInChildren<PlayerDetector>()._parent);
                var parts = point.Soldier.GetComponentsInChildren<Damage>();
                // This also guards the next check, since Assert.All passes on an empty collection.
                Assert.Contains(parts, d => d.Tag == "Head");
                Assert.All(parts, d =>
                {
                    Assert.Equal(GameLayers.NPCs, d.SceneObject.Layer);
                    Assert.Same(ai, d._parent);
                });
            }
        });

    /// <summary>Builds the level, activates it and runs a frame before the check.</summary>
    static void WithLevel(int level, Action<LevelDesing> check)
    {
        Prefs.OpenInMemory();
        using var h = new HeadlessRunner();
        var design = LevelBuilder.Build(level);
        design.LevelObj.SetActive(true);
        h.Frame();
        // The finally closes the preferences even when an assertion throws, so they do not stay
        // open for the next test; the runner is disposed after that, when the method ends.
        try { check(design); }
        finally { Prefs.Close(); }
    }

    /// <summary>
    /// The bar must read full before the hit and empty after it, whatever health the level gave the
    /// soldier. The 20 passed in would not kill a soldier of 100 health through the body, so the
    /// kill depends on the fixed damage of the head.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void One_head_shot_drops_every_soldier_of_a_level_from_full_health(int level) => WithLevel(level, design =>
        {
            foreach (var ai in design.LevelObj.GetComponentsInChildren<TerroristAI>())
            {
                Assert.Equal(1f, ai.hearthBar.Fill, 3);
                var head = ai.GetComponentsInChildren<Damage>().First(d => d.Tag == Damage.HeadTag);
                Assert.True(head.ApplyDamage(20f, Vector3.UnitX), $"level {level + 1}: {ai.Name} ({ai.StartHealth} health) survived a head shot");
                Assert.Equal(0f, ai.hearthBar.Fill, 3);
            }
        });
}
