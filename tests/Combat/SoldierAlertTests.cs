/*
 * Covers the ways a soldier becomes alerted: a player entering its detection zone, damage to a
 * body part, a nearby bullet impact and an explosion. Each test builds its own CombatWorld, steps
 * it so the soldier is set up, triggers one cause and reads isAlerted. Shouts are counted through
 * IsAlertClip, which matches the clip name prefix. Several tests put the player far away so that
 * only the cause under test can raise the alert.
 */
using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Combat;

public class SoldierAlertTests
{
    static bool IsAlertClip(string name) => name.StartsWith("alert_", StringComparison.Ordinal);

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void Only_the_player_entering_the_detection_zone_alerts_the_soldier(string tag, bool alerted)
    {
        using var w = new CombatWorld(playerAt: new Vector3(-30, 0, 0));
        // The visitor first stands 10 units away, outside the 6 by 6 zone, then 1 unit off on both
        // x and z, inside it. The first check shows that its mere existence alerts nobody.
        var s = w.Soldier(new Vector3(10, 0, 0), tune: entry => entry.DetectionZone = new Vector3(6, 3, 6));
        var visitor = new SceneObject("Visitor") { Tag = tag };
        visitor.Transform.Position = new Vector3(20, 0, 0);
        var mover = visitor.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0, 1, 0);
        w.Steps(3);
        Assert.False(s.isAlerted);

        visitor.Transform.Position = new Vector3(11, 0, 1);
        w.Steps(3);
        Assert.Equal(alerted, s.isAlerted);
        Assert.Equal(alerted ? 1 : 0, w.PlayedCount(IsAlertClip));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_alerted_a_soldier_s_detection_zone_leaves_the_physics_world(bool alertedAtStart)
    {
        using var w = new CombatWorld(playerAt: new Vector3(-30, 0, 0));
        var s = w.Soldier(new Vector3(10, 0, 0), tune: entry => entry.canAlertOther = alertedAtStart);
        w.Steps(2);
        var zone = s.Transform.Find(SoldierSetup.DetectionZoneName).SceneObject.GetComponent<BoxCollider>();
        // A soldier alerted at start has already lost its zone here, while the other still has it;
        // after setAlert both must be without one.
        Assert.Equal(!alertedAtStart, zone.IsInWorld);
        s.setAlert();
        w.Steps(1);
        Assert.False(zone.IsInWorld);
        Assert.True(s.isAlerted);
    }

    [Fact]
    public void Damage_on_any_body_part_alerts_the_soldier_with_one_shout()
    {
        using var w = new CombatWorld();
        var s = w.Soldier(new Vector3(10, 0, 0));
        w.Steps(2);
        var arm = s.GetComponentsInChildren<Damage>().First(d => d.Tag == "Body");
        // Two hits take 100 health to 95 and then 90, so both count as damage, yet the second
        // finds the soldier already alerted and adds no shout.
        arm.ApplyDamage(5f, -Vector3.UnitX);
        arm.ApplyDamage(5f, -Vector3.UnitX);
        Assert.True(s.isAlerted);
        Assert.Equal(90f, s.Health);
        Assert.Equal(1, w.PlayedCount(IsAlertClip));
    }

    [Theory]
    [InlineData(8.5f, true)]
    [InlineData(11.5f, false)]
    public void A_bullet_impact_alerts_soldiers_with_a_body_part_within_ten_units(float distance, bool alerted)
    {
        using var w = new CombatWorld(playerAt: new Vector3(-40, 0, 0));
        var impacts = FpsKitFactory.EnsureImpactEffects();
        var s = w.Soldier(new Vector3(10, 0, 0));
        // The wall is 1 unit thick and centred half a unit beyond the impact, so its near face
        // lies exactly at the impact point: for 8.5 the centre is at x = 19 and the face at 18.5.
        var wall = w.Wall(new Vector3(10 + distance + 0.5f, 1.5f, 0), new Vector3(1f, 3f, 4f));
        w.Steps(2);

        // The impact is played directly, without a shot, so the unchanged health below shows that
        // the alert does not come from damage.
        impacts.PlayImpact(wall.GetComponent<Collider>(), new Vector3(10 + distance, 1.2f, 0), false, false, -Vector3.UnitX);
        Assert.Equal(alerted, s.isAlerted);
        Assert.Equal(100f, s.Health);
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    public void An_explosion_alerts_soldiers_within_fifty_units_before_its_blast(float distance, bool alerted)
    {
        using var w = new CombatWorld(playerAt: new Vector3(-50, 0, 0));
        var s = w.Soldier(new Vector3(0, 0, 0));
        var barrel = FpsKitFactory.CreateExplosiveBarrel(new Vector3(distance, 0, 0));
        // The delay separates the two events: right after Detonate the barrel has not exploded,
        // yet the alert must already be there.
        barrel.damageDelay = 0.5f;
        w.Steps(2);

        barrel.Detonate();
        Assert.False(barrel.Exploded);
        Assert.Equal(alerted, s.isAlerted);
        Assert.Equal(alerted ? 1 : 0, w.PlayedCount(IsAlertClip));
        w.Steps(60);
        Assert.True(barrel.Exploded);
        // Even the soldier 40 units away keeps full health, so the alert reaches farther than the
        // blast.
        Assert.Equal(100f, s.Health);
    }
}
