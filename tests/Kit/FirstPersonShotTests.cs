/*
 * Fires the player's weapons through input, or by direct request, and checks hits, ammunition,
 * reloads and the scope. Each test first arms a weapon by number, which loads it and runs the
 * switch to its end, so the next frame can fire. Fire input stays on until the test clears it, and
 * shots pass through the same frame loop as in play. Weapon 0 is the knife and 7 the scoped rifle.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonShotTests
{
    /// <summary>
    /// Weapon 0 is left out because its hit comes after a swing delay and is tested by itself.
    /// </summary>
    public static TheoryData<int> Guns => new() { 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Guns))]
    public void A_shot_on_layer_13_reaches_every_hit_receiver_on_that_collider_with_the_weapon_damage(int id)
    {
        HitLog a = null, b = null;
        using var s = new FirstPersonScene(x =>
        {
            // The body is 4 by 4 so that even widely spread pellets land on it.
            var part = KitBits.Box("Body", new Vector3(0, 1.6f, -6f), new Vector3(4, 4, 0.5f), GameLayers.NPCs);
            a = part.SceneObject.AddComponent<HitLog>();
            b = part.SceneObject.AddComponent<HitLog>();
        });
        var w = s.Arm(id);
        s.Input.fireHold = true;
        s.H.Frame();
        // One frame of fire keeps automatic weapons to a single shot, which the check for one
        // missing bullet relies on.
        s.Input.fireHold = false;

        var stats = WeaponTable.ByNumber(id);
        foreach (var log in new[] { a, b })
        {
            // Pellets are not merged: each receiver gets one hit per pellet, each with the
            // weapon's full damage.
            Assert.Equal(stats.Pellets, log.Hits.Count);
            Assert.All(log.Hits, h => Assert.Equal(w.damage, h.dmg));
            Assert.All(log.Hits, h => Assert.True(h.dir.Z < -0.9f && MathF.Abs(h.dir.Length() - 1f) < 1e-4f));
        }
        Assert.True(s.Rig.Hud.HitMarkerShowing);
        Assert.Equal(w.bulletsPerClip - 1, w.bulletsLeft);
    }

    [Fact]
    public void The_knife_hits_only_within_its_reach_after_its_swing_delay()
    {
        HitLog near = null;
        using var s = new FirstPersonScene(x => near = KitBits.Part("Near", new Vector3(0, 1.6f, -1.2f), radius: 0.3f));
        var knife = s.Arm(0);
        s.Input.fireHold = true;
        s.H.Frame();
        s.Input.fireHold = false;
        // The swing has started but its delay has not passed, so nothing may be hit yet.
        Assert.Empty(near.Hits);
        s.H.RunGameSeconds(knife.meleeSwingDelay + 0.05f);
        Assert.Single(near.Hits);
        Assert.Equal(knife.damage, near.Hits[0].dmg);

        near.Transform.Position = new Vector3(0, 1.6f, -3f);
        // Waits out the interval between swings, so that a miss at the new distance is due to
        // reach and not to a blocked swing.
        s.H.RunGameSeconds(knife.fireRate);
        s.Input.fireHold = true;
        s.H.RunGameSeconds(0.3f);
        Assert.Single(near.Hits);
    }

    [Fact]
    public void Single_fire_needs_a_new_pull_while_automatic_fire_keeps_its_rate()
    {
        using var s = new FirstPersonScene(x => KitBits.Box("Wall", new Vector3(0, 1.6f, -8f), new Vector3(10, 10, 1)));
        var pistol = s.Arm(1);
        s.Input.fireHold = true;
        s.H.RunGameSeconds(1f);
        Assert.Equal(pistol.bulletsPerClip - 1, pistol.bulletsLeft);

        // The trigger is released before switching, so the second gun starts with a fresh pull.
        s.Input.fireHold = false;
        var smg = s.Arm(2);
        s.Input.fireHold = true;
        s.H.RunGameSeconds(1f);
        int fired = smg.bulletsPerClip - smg.bulletsLeft;
        // The expected count is one second divided by the fire interval; two shots either way
        // allow for shots falling on whole frames.
        Assert.InRange(fired, (int)(1f / smg.fireRate) - 2, (int)(1f / smg.fireRate) + 2);
    }

    [Fact]
    public void An_empty_clip_reloads_from_the_reserve_and_an_empty_reserve_leaves_the_gun_silent()
    {
        using var s = new FirstPersonScene(x => KitBits.Box("Wall", new Vector3(0, 1.6f, -8f), new Vector3(10, 10, 1)));
        var rifle = s.Arm(5, reserve: 40);
        rifle.bulletsLeft = 1;
        s.Input.fireHold = true;
        s.H.Frame();
        s.Input.fireHold = false;
        Assert.Equal(0, rifle.bulletsLeft);
        // The shot that empties the clip starts the reload by itself, with no further pull.
        Assert.True(rifle.IsReloading);
        s.H.RunGameSeconds(rifle.reloadTime + 0.05f);
        // The clip of 30 is filled from the reserve of 40, which leaves 10.
        Assert.Equal(30, rifle.bulletsLeft);
        Assert.Equal(10, rifle.ammo);

        rifle.bulletsLeft = 0;
        // Clearing the reserve too is what keeps the gun from reloading when the trigger is
        // pulled.
        rifle.ammo = 0;
        s.Input.fireHold = true;
        s.H.RunGameSeconds(0.5f);
        Assert.Equal(0, rifle.bulletsLeft);
        Assert.False(rifle.IsReloading);
    }

    [Fact]
    public void A_fire_request_from_outside_obeys_the_fire_rate_and_does_nothing_on_a_put_away_gun()
    {
        using var s = new FirstPersonScene(x => KitBits.Box("Wall", new Vector3(0, 1.6f, -8f), new Vector3(10, 10, 1)));
        var m4 = s.Arm(6);
        // The tag marks the weapon in hand, so after the switch below it must be found on the
        // pistol.
        Assert.Equal(m4.SceneObject, SceneObject.FindWithTag("GunNew"));
        // At 60 frames a second 0.09 s is 5.4 frames, rounded up to 6, so shots fall on passes 0,
        // 6, 12, 18 and 24.
        for (int i = 0; i < 30; i++) { m4.FireOneShot(); s.H.Frame(); }
        // Half a second at 0.09 s a shot, each shot on the first frame allowed: every 6th frame.
        Assert.Equal(5, m4.bulletsPerClip - m4.bulletsLeft);

        var pistol = s.Arm(1);
        int left = m4.bulletsLeft;
        m4.FireOneShot();
        Assert.Equal(left, m4.bulletsLeft);
        Assert.Equal(pistol.SceneObject, SceneObject.FindWithTag("GunNew"));
    }

    [Fact]
    public void Shooting_an_explosive_takes_its_hit_points_and_enough_shots_set_it_off()
    {
        ExplosiveObject barrel = null;
        using var s = new FirstPersonScene(x => barrel = FpsKitFactory.CreateExplosiveBarrel(new Vector3(0, 1.2f, -8f)));
        // Low enough for two pistol shots: the first only lowers the points, the second brings
        // them to zero or below.
        barrel.hitPoints = 40f;
        var pistol = s.Arm(1);
        s.Look.pitch = 0f;
        s.Input.fireHold = true;
        s.H.Frame();
        s.Input.fireHold = false;
        Assert.Equal(40f - pistol.damage, barrel.hitPoints);
        // Lets the pistol's fire interval pass; the released trigger gives it the new pull that
        // single fire needs.
        s.H.RunGameSeconds(0.3f);
        s.Input.fireHold = true;
        s.H.Frame();
        s.Input.fireHold = false;
        Assert.True(barrel.Detonating);
    }

    [Fact]
    public void A_scoped_sniper_rifle_shows_the_scope_hides_the_model_and_narrows_the_view()
    {
        using var s = new FirstPersonScene();
        var sniper = s.Arm(7);
        s.Input.zoomHold = true;
        // Leaves the view time to settle, as the field of view is compared to one decimal place.
        s.H.RunRealSeconds(0.6f);
        Assert.True(s.Rig.Hud.ScopeShowing);
        Assert.False(sniper.model.SceneObject.ActiveSelf);
        Assert.Equal(sniper.zoomFieldOfView, s.Rig.Camera.FieldOfView, 1);

        s.Input.zoomHold = false;
        s.H.RunRealSeconds(0.6f);
        Assert.False(s.Rig.Hud.ScopeShowing);
        Assert.True(sniper.model.SceneObject.ActiveSelf);
        Assert.Equal(s.Rig.CameraControl.normalFieldOfView, s.Rig.Camera.FieldOfView, 1);
    }
}
