/*
 * Checks when and how stored ownership keys turn into weapons in the player's list, and how the
 * weapon HUD mirrors that list. Tests build a LevelFixture with chosen preference keys and
 * sometimes a mission, run game time up to just before and just after a deadline, and compare the
 * weapons on both sides. The store's grant comes at three seconds and the sniper level's hand-out
 * at one, so the two can act on the same rifle in turn. The HUD tests change weapon values
 * directly and expect the labels to follow within one frame.
 */
using Zolta.Engine;
using Zolta.Game;
using Zolta.Tests.Levels;

namespace Zolta.Tests.Player;

/// <summary>Ownership keys into the kit's weapon list, the sniper hand-out and the weapon HUD.</summary>
public class GunDataManagerTests
{
    /// <summary>
    /// Marks only the level at index 0 as a sniper level, which is the one these tests play.
    /// </summary>
    static Mission SniperMission() =>
        LevelFixture.TestMission(i => new Level { objective = "snipe", reward = 10, target = 2, isSniperLevel = i == 0 });

    /// <summary>Owned weapons beyond the knife and pistol the player carries from the start.</summary>
    static int[] Owned(LevelFixture f)
    {
        var owned = new List<int>();
        for (int id = 2; id < 8; id++) if (f.Weapon(id).haveWeapon) owned.Add(id);
        return owned.ToArray();
    }

    /// <summary>
    /// Each row holds the stored keys, the weapon ids expected in ascending order, and whether
    /// grenades are granted. The third row shows that 2 and -1 do not count as owned and that
    /// Shotgun is id 3. Id 2 has no key of its own among these and comes only with UnlockAllGuns,
    /// which does not include grenades.
    /// </summary>
    public static IEnumerable<object[]> KeySets() => new[]
    {
        new object[] { Array.Empty<(string, int)>(), Array.Empty<int>(), false },
        new object[] { new[] { ("MP5", 1), ("AK47", 1), ("Shotgun", 1), ("M4Rifle", 1), ("SniperRifle", 1) }, new[] { 3, 4, 5, 6, 7 }, false },
        new object[] { new[] { ("MP5", 2), ("AK47", -1), ("Shotgun", 1) }, new[] { 3 }, false },
        new object[] { new[] { ("UnlockAllGuns", 1) }, new[] { 2, 3, 4, 5, 6, 7 }, false },
        new object[] { new[] { ("Grenades", 1) }, Array.Empty<int>(), true },
        new object[] { new[] { ("UnlockAllGuns", 1), ("Grenades", 2) }, new[] { 2, 3, 4, 5, 6, 7 }, false },
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void Three_seconds_in_the_weapons_whose_key_is_exactly_one_are_granted_with_an_empty_clip_and_a_full_reserve(
        (string, int)[] keys, int[] granted, bool grenades)
    {
        using var f = new LevelFixture(prefs: keys);
        // Starts with a loaded clip, so the empty clip expected after a grant of weapon 5 is a
        // real change.
        f.Weapon(5).bulletsLeft = 9;
        int grenadeStart = f.Weapons.grenadeWeapon.ammo;
        // 2.9 and then 3.1 seconds bracket the three-second deadline: nothing may be granted
        // before it, everything just after.
        f.H.RunGameSeconds(2.9f);
        Assert.Empty(Owned(f));
        f.H.RunGameSeconds(0.2f);
        Assert.Equal(granted, Owned(f));
        foreach (var id in granted)
        {
            Assert.Equal(0, f.Weapon(id).bulletsLeft);
            Assert.Equal(f.Weapon(id).maxAmmo, f.Weapon(id).ammo);
        }
        Assert.Equal(grenades, f.Weapons.grenadeWeapon.haveWeapon);
        Assert.Equal(grenades ? f.Weapons.grenadeWeapon.maxAmmo : grenadeStart, f.Weapons.grenadeWeapon.ammo);
        Assert.Equal(grenades, f.GrenadeButton.ActiveSelf);
        // The grant is a one-time call. If it kept repeating, it would refill ammunition during
        // play.
        Assert.False(f.Guns.IsInvoking("updateWeaponPurchases"));
    }

    [Fact]
    public void Weapons_the_scene_already_owns_are_never_taken_away_and_the_grenade_button_follows_the_scene()
    {
        using var f = new LevelFixture();
        // No ownership key is passed in, so this weapon and the grenades can only remain because
        // the grant adds and never removes.
        f.Weapon(6).haveWeapon = true;
        f.Weapons.grenadeWeapon.haveWeapon = true;
        f.H.RunGameSeconds(3.1f);
        Assert.Equal(new[] { 6 }, Owned(f));
        Assert.True(f.Weapon(0).haveWeapon && f.Weapon(1).haveWeapon);
        Assert.True(f.GrenadeButton.ActiveSelf);
    }

    [Fact]
    public void On_a_sniper_level_the_rifle_comes_at_one_second_with_the_level_bullets_and_the_store_refills_it_at_three()
    {
        using var f = new LevelFixture(mission: SniperMission(), prefs: ("SniperRifle", 1));
        // Samples at 0.9 and 1.1 seconds to bracket the hand-out at one second.
        f.H.RunGameSeconds(0.9f);
        Assert.False(f.Weapon(7).haveWeapon);
        f.H.RunGameSeconds(0.2f);
        Assert.True(f.Weapon(7).haveWeapon);
        Assert.Equal(0, f.Weapon(7).bulletsLeft);
        Assert.Equal(8, f.Weapon(7).ammo);
        f.H.RunGameSeconds(1f);
        Assert.Equal(7, f.Weapons.currentWeapon);
        // At 2.1 seconds the rifle is given a part-used state. It must survive until 2.9 seconds
        // and be replaced by 3.1, which separates the store's refill from the earlier hand-out.
        f.Weapon(7).bulletsLeft = 5;
        f.Weapon(7).ammo = 3;
        f.H.RunGameSeconds(0.8f);
        Assert.Equal(3, f.Weapon(7).ammo);
        f.H.RunGameSeconds(0.2f);
        Assert.Equal(0, f.Weapon(7).bulletsLeft);
        Assert.Equal(f.Weapon(7).maxAmmo, f.Weapon(7).ammo);
    }

    [Fact]
    public void Without_the_rifle_key_a_sniper_level_keeps_the_hand_out_bullets()
    {
        using var f = new LevelFixture(mission: SniperMission());
        f.H.RunGameSeconds(3.5f);
        // Adds clip and reserve, because a reload may have moved bullets between them by now
        // without changing the total of 8.
        Assert.Equal(8, f.Weapon(7).ammo + f.Weapon(7).bulletsLeft);
        Assert.Equal(new[] { 7 }, Owned(f));
    }

    [Fact]
    public void The_ammo_label_follows_reloads_and_reserve_changes_in_the_same_frame()
    {
        using var f = new LevelFixture();
        f.Weapons.currentWeapon = 1;
        var gun = f.Weapon(1);
        gun.bulletsLeft = 10;
        gun.ammo = 40;
        f.H.Frame();
        Assert.Equal("10/40", f.AmmoLabel.Text);
        // Clip and reserve are varied separately and together, so the label has to react to either
        // one changing.
        gun.bulletsLeft = 2;
        f.H.Frame();
        Assert.Equal("2/40", f.AmmoLabel.Text);
        gun.bulletsLeft = 10;
        gun.ammo = 32;
        f.H.Frame();
        Assert.Equal("10/32", f.AmmoLabel.Text);
        gun.ammo = 60;
        f.H.Frame();
        Assert.Equal("10/60", f.AmmoLabel.Text);
    }

    [Fact]
    public void Switching_weapons_shows_that_weapons_icon()
    {
        using var f = new LevelFixture();
        Assert.Same(f.Icons[1], f.GunImage.OverrideSprite);
        f.Weapon(4).haveWeapon = true;
        // The weapon change is a sequence spread over frames, so a second of game time is run for
        // it to finish before the icon is read.
        f.Weapons.StartSequence(f.Weapons.SelectWeapon(4));
        f.H.RunGameSeconds(1f);
        Assert.Equal(4, f.Guns.CurrentGunIndex);
        Assert.Same(f.Icons[4], f.GunImage.OverrideSprite);
    }

    [Fact]
    public void The_grenade_count_follows_the_kit_only_while_grenades_are_owned()
    {
        using var f = new LevelFixture();
        f.Weapons.grenadeWeapon.ammo = 3;
        f.H.Frame();
        // The label keeps the text it was set up with while grenades are not owned, even though
        // the count changed.
        Assert.Equal("authored", f.GrenadeLabel.Text);
        f.Weapons.grenadeWeapon.haveWeapon = true;
        f.H.Frame();
        Assert.Equal("3", f.GrenadeLabel.Text);
        f.Weapons.grenadeWeapon.ammo = 2;
        f.H.Frame();
        Assert.Equal("2", f.GrenadeLabel.Text);
    }

    [Fact]
    public void The_watch_video_button_is_hidden_when_the_loadout_starts()
    {
        Prefs.OpenInMemory();
        // Uses a bare runner with only the video button assigned, so the component also has to get
        // through its first frame without the rest of the HUD.
        using var h = new Zolta.Engine.Testing.HeadlessRunner();
        var video = new SceneObject("Video");
        var guns = new SceneObject("Guns").AddComponent<GunDataManager>();
        guns.VideoBtn = video;
        h.Frame();
        Assert.False(video.ActiveSelf);
        Assert.Equal(1, guns.CounterBullet);
    }
}
