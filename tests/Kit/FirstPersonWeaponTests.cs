/*
 * Drives the first-person weapon set through switching, cycling, dropping and picking up, each
 * test in a FirstPersonScene of its own that starts with the knife (0) and the pistol (1) carried
 * and the pistol in hand. Weapon numbers double as indexes into weaponOrder, and the tests rely on
 * that to name weapons. Switches and drops run as sequences over game time, so a test starts one,
 * runs the clock and then reads the state.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonWeaponTests
{
    [Fact]
    public void The_player_starts_with_the_knife_and_the_pistol_in_hand_and_the_pistol_tagged()
    {
        using var s = new FirstPersonScene();
        Assert.Equal(8, s.Weapons.weaponOrder.Length);
        Assert.Equal(1, s.Weapons.currentWeapon);
        Assert.Equal(2, s.Weapons.totalWeapons);
        Assert.True(s.Weapons.Behavior(0).haveWeapon && !s.Weapons.Behavior(0).droppable);
        Assert.Equal(s.Weapons.weaponOrder[1], SceneObject.FindWithTag(PlayerWeapons.CurrentGunTag));
        for (int i = 0; i < 8; i++) Assert.Equal(i, s.Weapons.Behavior(i).weaponNumber);
    }

    [Fact]
    public void Switching_lowers_the_old_weapon_before_the_new_one_comes_up()
    {
        using var s = new FirstPersonScene();
        var shotgun = s.Weapons.Behavior(3);
        shotgun.haveWeapon = true;
        s.Weapons.StartSequence(s.Weapons.SelectWeapon(3));
        // Half way through the lowering phase: the pistol is still current and on its way down.
        s.H.RunGameSeconds(s.Weapons.switchHalfTime * 0.5f);
        Assert.Equal(1, s.Weapons.currentWeapon);
        Assert.True(s.Weapons.Behavior(1).lowerAmount > 0.3f);

        // 1.2 half-times in total, so the swap at 1.0 has happened and the shotgun has only begun
        // to rise.
        s.H.RunGameSeconds(s.Weapons.switchHalfTime * 0.7f);
        Assert.Equal(3, s.Weapons.currentWeapon);
        Assert.False(s.Weapons.weaponOrder[1].ActiveSelf);
        Assert.Equal(s.Weapons.weaponOrder[3], SceneObject.FindWithTag(PlayerWeapons.CurrentGunTag));
        Assert.True(shotgun.lowerAmount > 0.5f);

        // 2.2 half-times in total, past the end of the whole switch at 2.0.
        s.H.RunGameSeconds(s.Weapons.switchHalfTime);
        Assert.Equal(0f, shotgun.lowerAmount);
    }

    [Fact]
    public void A_switch_run_by_another_component_finishes_even_when_that_component_cancels_it_half_way()
    {
        Host host = null;
        using var s = new FirstPersonScene(x => host = new SceneObject("GunData").AddComponent<Host>());
        s.Weapons.Behavior(7).haveWeapon = true;
        host.StartSequence(s.Weapons.SelectWeapon(7));
        // 1.3 half-times is after the swap but before the new weapon is fully up. Stopping the
        // host's sequences here would leave the weapon half lowered if the raise depended on the
        // host.
        s.H.RunGameSeconds(s.Weapons.switchHalfTime * 1.3f);
        host.StopAllSequences();
        s.H.RunGameSeconds(1f);
        Assert.Equal(7, s.Weapons.currentWeapon);
        Assert.Equal(0f, s.Weapons.Behavior(7).lowerAmount);
        Assert.True(s.Weapons.weaponOrder[7].ActiveSelf);
    }

    [Fact]
    public void A_weapon_not_carried_cannot_be_selected()
    {
        using var s = new FirstPersonScene();
        s.Weapons.StartSequence(s.Weapons.SelectWeapon(5));
        s.H.RunGameSeconds(1f);
        Assert.Equal(1, s.Weapons.currentWeapon);
        Assert.False(s.Weapons.weaponOrder[5].ActiveSelf);
    }

    [Fact]
    public void A_held_next_weapon_request_cycles_once_and_each_new_press_moves_on_wrapping_round()
    {
        using var s = new FirstPersonScene();
        s.Weapons.Behavior(4).haveWeapon = true;
        var order = new List<int>();
        for (int press = 0; press < 3; press++)
        {
            // The request stays set for a whole second, long enough for several switches, yet must
            // count once. The frame with it cleared is what makes the next one a new press. With
            // 0, 1 and 4 carried, the steps from 1 are 4, 0 and 1.
            s.Input.selectNextPress = true;
            s.H.RunGameSeconds(1f);
            s.Input.selectNextPress = false;
            s.H.Frame();
            order.Add(s.Weapons.currentWeapon);
        }
        Assert.Equal(new[] { 4, 0, 1 }, order);
    }

    [Fact]
    public void Dropping_throws_a_pickup_into_the_world_and_brings_up_the_next_carried_weapon()
    {
        using var s = new FirstPersonScene();
        var ak = s.Arm(5, reserve: 50);
        Assert.Equal(3, s.Weapons.totalWeapons);
        s.Weapons.DropWeapon(5);
        s.H.RunGameSeconds(1f);

        Assert.False(ak.haveWeapon);
        Assert.Equal(2, s.Weapons.totalWeapons);
        Assert.NotEqual(5, s.Weapons.currentWeapon);
        var pickup = SceneObject.FindFirst<KitPickup>();
        Assert.NotNull(pickup);
        Assert.Equal(5, pickup.weaponNumber);
        // The pickup carries the full clip and the 50 in reserve as one amount, so no rounds are
        // lost by dropping the gun.
        Assert.Equal(ak.bulletsPerClip + 50, pickup.amount);
        Assert.True(pickup.Transform.Position.Y < 1.2f); // it fell

        pickup.PickUpItem();
        s.H.RunGameSeconds(1f);
        Assert.True(ak.haveWeapon);
        Assert.Equal(5, s.Weapons.currentWeapon);
        Assert.Equal(3, s.Weapons.totalWeapons);
    }

    [Fact]
    public void The_knife_stays_and_a_full_list_makes_a_new_gun_push_the_current_one_out()
    {
        using var s = new FirstPersonScene();
        // The knife is not droppable, so this request changes nothing.
        s.Weapons.DropWeapon(0);
        Assert.True(s.Weapons.Behavior(0).haveWeapon);

        // Knife, pistol and weapon 2 fill the three places. Picking up weapon 4 therefore drops
        // the one in hand, weapon 2, and the total stays at 3.
        s.Weapons.maxWeapons = 3;
        s.Arm(2);
        var mp5 = FpsKitFactory.CreateWeaponPickup(4);
        mp5.PickUpItem();
        s.H.RunGameSeconds(1f);
        Assert.False(s.Weapons.Behavior(2).haveWeapon);
        Assert.True(s.Weapons.Behavior(4).haveWeapon);
        Assert.Equal(4, s.Weapons.currentWeapon);
        Assert.Equal(3, s.Weapons.totalWeapons);
    }

    [Fact]
    public void Every_weapon_of_the_rig_has_its_sounds_in_the_sound_bank_and_stats_that_can_fire()
    {
        using var s = new FirstPersonScene();
        for (int i = 0; i < 8; i++)
        {
            var w = s.Weapons.Behavior(i);
            Assert.True(SoundBank.Has(w.fireSound), w.fireSound);
            Assert.True(SoundBank.Has(w.reloadSound) && SoundBank.Has(w.emptySound));
            Assert.True(w.fireRate > 0f && w.range > 0f && w.damage > 0f, w.displayName);
            // Melee and an empty clip size go together both ways: a gun with no clip fails here,
            // and so does a knife with one.
            Assert.Equal(w.IsMelee, w.bulletsPerClip == 0);
            Assert.NotNull(w.muzzle);
        }
        Assert.True(SoundBank.Has(s.Weapons.grenadeWeapon.fireSound));
    }
}
