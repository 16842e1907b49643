/*
 * Checks what follows a bullet impact: nearby receivers are alerted and a mark is left. Two tests
 * call the impact effects or their pool directly, the others fire the pistol for one frame at a
 * box. A plain wall adds to the shared decal count, while a box with a rigidbody gets a pooled
 * mark as its child.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonImpactTests
{
    [Theory]
    [InlineData(9.5f, 1)]
    [InlineData(10.5f, 0)]
    public void An_impact_alerts_every_receiver_within_ten_units_on_any_layer(float distance, int expectedAlerts)
    {
        HitLog onNpcs = null, onDefault = null;
        using var s = new FirstPersonScene(x =>
        {
            // Both parts share the impact's height and depth, so the distance is purely sideways.
            // At 10.5 the 0.05 radius still leaves the collider's nearest point at 10.45, outside
            // the limit.
            onNpcs = KitBits.Part("A", new Vector3(distance, 1f, -20f));
            onDefault = KitBits.Part("B", new Vector3(-distance, 1f, -20f), Layers.Default);
        });
        s.Impacts.PlayImpact(null, new Vector3(0f, 1f, -20f), false, false, Vector3.UnitZ);
        Assert.Equal(expectedAlerts, onNpcs.Alerts);
        Assert.Equal(expectedAlerts, onDefault.Alerts);
    }

    [Fact]
    public void A_player_shot_into_a_wall_alerts_a_soldier_standing_near_the_wall_before_the_mark_is_made()
    {
        HitLog soldier = null;
        using var s = new FirstPersonScene(x =>
        {
            KitBits.Box("Wall", new Vector3(0, 1.6f, -10f), new Vector3(6, 6, 0.5f));
            // The soldier is 6 to the side and 4.25 behind the wall's near face at z -9.75. That
            // is about 7.4 from the impact, within alert range but off the line of fire.
            soldier = KitBits.Part("Soldier", new Vector3(6f, 1.6f, -14f), radius: 0.3f);
        });
        var pistol = s.Arm(1);
        int decals = Decals.Count;
        s.Input.fireHold = true;
        s.H.Frame();
        Assert.Equal(1, soldier.Alerts);
        Assert.Empty(soldier.Hits);
        Assert.Equal(decals + 1, Decals.Count);
    }

    [Fact]
    public void Bullet_marks_on_loose_objects_come_from_the_pool_and_ride_with_them()
    {
        Rigidbody crate = null;
        using var s = new FirstPersonScene(x =>
        {
            var box = KitBits.Box("Crate", new Vector3(0, 1.6f, -6f), new Vector3(2, 2, 2));
            crate = box.SceneObject.AddComponent<Rigidbody>();
            crate.IsKinematic = true;
        });
        s.Arm(1);
        int decals = Decals.Count;
        s.Input.fireHold = true;
        s.H.Frame();
        Assert.Equal(decals, Decals.Count);
        var mark = crate.SceneObject.GetComponentInChildren<BulletDecal>();
        Assert.NotNull(mark);

        // Returning a mark must also move it back under the pool, or it would stay tied to the
        // crate.
        s.Impacts.decalPool.Return(mark.SceneObject);
        Assert.False(mark.SceneObject.ActiveSelf);
        Assert.Equal(s.Impacts.decalPool.Transform, mark.Transform.Parent);
    }

    [Fact]
    public void The_pool_hands_its_objects_out_in_turn_and_takes_back_the_oldest_when_all_are_out()
    {
        using var s = new FirstPersonScene();
        var pool = s.Impacts.decalPool;
        var first = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        // The loop starts at 1 because one object is already out; after it all are out, and the
        // next spawn must reuse the first.
        for (int i = 1; i < pool.size; i++) pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, pool.Spawn(Vector3.One, Quaternion.Identity));
        Assert.Equal(pool.size, pool.Count);
    }
}
