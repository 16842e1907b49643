/*
 * Checks how barrels, grenades and mines spread damage, alerts and chain reactions. Targets are
 * placed while the scene is being built, the explosive is then set off directly or by walking onto
 * it, and each HitLog shows what reached its target. The three kinds differ: barrels alert widely
 * and hurt after a delay, grenade damage falls with distance and is stopped by walls, and mines
 * deal full damage without alerting.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonExplosionTests
{
    [Fact]
    public void A_detonating_explosive_alerts_everyone_within_fifty_units_at_once_and_damages_only_after_its_delay()
    {
        var log = new List<string>();
        HitLog far = null, near = null, outside = null;
        ExplosiveObject barrel = null;
        using var s = new FirstPersonScene(x =>
        {
            barrel = FpsKitFactory.CreateExplosiveBarrel(new Vector3(0, 0, -30f));
            far = KitBits.Part("Far", new Vector3(40f, 1f, -30f));
            near = KitBits.Part("Near", new Vector3(3f, 0.45f, -30f));
            // The barrel is at z -30, so this part is about 51 units away, just past the alert
            // range, while Far is about 40 away and inside it.
            outside = KitBits.Part("Outside", new Vector3(0f, 1f, -81f));
        });
        far.Shared = near.Shared = outside.Shared = log;
        barrel.damageDelay = 0.5f;
        barrel.Detonate();
        // Sorted because the order in which the targets are alerted is not part of the rule.
        Assert.Equal(new[] { "Far explosion alert", "Near explosion alert" }, log.OrderBy(l => l));

        // The two waits bracket the delay of 0.5: nothing at 0.4, a hit by 0.6.
        s.H.RunGameSeconds(0.4f);
        Assert.Empty(near.Hits);
        s.H.RunGameSeconds(0.2f);
        var hit = Assert.Single(near.Hits);
        // Damage falls in a straight line to zero at blastRadius. The distance used is 2.95,
        // slightly less than the 3 units between the positions, and the comparison rounds to whole
        // points.
        Assert.Equal(barrel.explosionDamage * (1f - 2.95f / barrel.blastRadius), hit.dmg, 0);
        // The direction is target minus barrel and keeps its length; it is not normalised.
        Assert.Equal(new Vector3(3f, 0.45f, 0f), hit.dir);
        Assert.Empty(far.Hits);
        Assert.True(barrel.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Blast_damage_falls_off_with_distance_and_a_wall_shields_what_is_behind_it()
    {
        HitLog close = null, farther = null, shielded = null;
        Grenade g = null;
        using var s = new FirstPersonScene(x =>
        {
            close = KitBits.Part("Close", new Vector3(2f, 0.5f, -20f));
            farther = KitBits.Part("Farther", new Vector3(-5f, 0.5f, -20f));
            // Only 3 units from the grenade, nearer than Farther at 5, so the missing hit is due
            // to the wall at z -18.5 and not to distance.
            shielded = KitBits.Part("Shielded", new Vector3(0f, 0.5f, -17f));
            KitBits.Box("Wall", new Vector3(0, 1f, -18.5f), new Vector3(3, 3, 0.3f));
            var o = new SceneObject("Grenade");
            o.Transform.Position = new Vector3(0, 0.4f, -20f);
            g = o.AddComponent<Grenade>();
            // A long fuse, so that only the explicit Explode call sets it off.
            g.fuse = 100f;
        });
        g.Explode();
        Assert.Single(close.Hits);
        Assert.Single(farther.Hits);
        Assert.True(close.Hits[0].dmg > farther.Hits[0].dmg);
        Assert.Empty(shielded.Hits);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3.5f)]
    public void A_mine_deals_its_full_damage_anywhere_in_its_blast_and_alerts_nobody(float distance)
    {
        HitLog part = null, bystander = null;
        Mine mine = null;
        using var s = new FirstPersonScene(x =>
        {
            mine = FpsKitFactory.CreateMine(new Vector3(0, 0, -20f));
            part = KitBits.Part("Head", new Vector3(distance, 0.3f, -20f));
            bystander = KitBits.Part("Bystander", new Vector3(20f, 0.3f, -20f));
        });
        mine.Detonate();
        var hit = Assert.Single(part.Hits);
        Assert.Equal(mine.explosionDamage, hit.dmg);
        Assert.Equal(new Vector3(distance, 0.3f, 0f), hit.dir);
        // The counters are summed, so a single alert of either kind on either part fails the
        // check.
        Assert.Equal(0, bystander.ExplosionAlerts + bystander.Alerts + part.ExplosionAlerts + part.Alerts);
    }

    [Fact]
    public void Walking_onto_a_mine_sets_it_off_under_the_player()
    {
        Mine mine = null;
        GameSide game = null;
        using var s = new FirstPersonScene(x =>
        {
            mine = FpsKitFactory.CreateMine(new Vector3(0, 0, -3f));
            game = x.Rig.Root.AddComponent<GameSide>();
        });
        FpsHooks.HealthSink = game;
        mine.explosionDamage = 40f;
        s.Input.moveY = 1f;
        // RunUntil returns whether the condition was met in time, so a walk that misses the mine
        // fails here.
        Assert.True(s.H.RunUntil(() => mine.Detonated, 3f));
        s.H.Frame();
        // The mine's damage was set to 40, so 100 - 40 = 60, and the game hears the same number.
        Assert.Equal(60f, s.Player.hitPoints);
        Assert.Contains("health 60", game.Calls);
    }

    [Fact]
    public void A_blast_sets_off_another_explosive_in_its_radius()
    {
        ExplosiveObject a = null, b = null;
        using var s = new FirstPersonScene(x =>
        {
            a = FpsKitFactory.CreateExplosiveBarrel(new Vector3(0, 0, -30f));
            b = FpsKitFactory.CreateExplosiveBarrel(new Vector3(2f, 0, -30f));
        });
        a.damageDelay = 0f;
        a.Detonate();
        // No frame runs in between, so the second barrel, 2 units away, must start detonating
        // within the first one's Detonate call.
        Assert.True(b.Detonating);
    }
}
