/*
 * Plays out the taking, swapping and dropping of weapon pickups in a small combat world with the
 * player at the origin. Each test owns a PickupWorld, which prepares the effects and drop
 * templates, sets what the player carries and lays a pickup in front of the player. A test calls
 * PickUpItem, or presses the use input, then lets frames or game seconds pass, because removal and
 * weapon switching show only after time has run. It then checks the weapon list, the pickup's
 * life, and the sounds played or copies dropped.
 */
using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Tests.Combat;

public class WeaponPickupTests
{
    /// <summary>
    /// Lies outside the carried sets of the full-list cases (0 to 4) but inside the 0 to 7 that
    /// Carry resets, so the rifle is a new gun in those tests.
    /// </summary>
    const int Rifle = 6;

    sealed class PickupWorld : IDisposable
    {
        public readonly CombatWorld W = new(playerAt: Vector3.Zero);
        public PlayerWeapons List => W.Rig.Weapons;

        public PickupWorld()
        {
            // The effects must exist before a test asks ImpactEffects.Find() for its decal pool,
            // and the drop templates must be installed before a full list makes the player give up
            // a gun.
            FpsKitFactory.EnsureImpactEffects();
            WeaponPickupFactory.InstallDropTemplates(List);
            W.Steps(2);
        }

        public WeaponBehavior Gun(int id) => List.Behavior(id);

        /// <summary>Carries exactly these weapons, with the current one and the droppable flags given.</summary>
        public void Carry(int current, int[] carried, int[] droppable)
        {
            // All eight slots are written, so a weapon missing from the arrays is cleared and
            // doesn't keep its value from the rig's setup.
            for (int i = 0; i < 8; i++)
            {
                Gun(i).haveWeapon = Array.IndexOf(carried, i) >= 0;
                Gun(i).droppable = Array.IndexOf(droppable, i) >= 0;
                Gun(i).dropWillDupe = false;
            }
            // The flags come first, so the selection sees the new set. Selecting is a sequence
            // that needs game time to finish, and the total is recounted by hand because
            // haveWeapon was written directly.
            List.StartSequence(List.SelectWeapon(current));
            W.H.RunGameSeconds(1f);
            List.UpdateTotalWeapons();
            Assert.Equal(current, List.currentWeapon);
        }

        /// <summary>
        /// Lays the pickup 1.5 units from the player along negative Z, just above the ground. The
        /// fake clips carry names, so PlayedCount can tell the full sound ("empty") from the pickup
        /// sound. The closing frame lets the pickup start before a test uses it.
        /// </summary>
        public WeaponPickup Pickup(int id, bool removeOnUse = true)
        {
            var p = WeaponPickupFactory.Create(id, null, physical: false);
            p.Transform.Position = new Vector3(0, 0.1f, -1.5f);
            p.removeOnUse = removeOnUse;
            p.fullSound = CombatWorld.FakeClip("empty");
            p.pickupSound = CombatWorld.FakeClip("pickup");
            W.H.Frame();
            return p;
        }

        /// <summary>
        /// Counts only living objects that are active in the hierarchy, so an inactive template
        /// with the same weapon number doesn't pass for a dropped gun.
        /// </summary>
        public int DroppedPickups(int id) =>
            W.H.Runtime.AllObjects.Count(o => o.IsAlive() && o.ActiveInHierarchy && o.GetComponent<WeaponPickup>() is { } p && p.weaponNumber == id);

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// One clip is 30 rounds: 20 becomes 50, while 80 would become 110 and is held at the maximum
    /// of 90.
    /// </summary>
    [Theory]
    [InlineData(20, 50)]
    [InlineData(80, 90)]
    public void Using_the_pickup_of_a_carried_gun_tops_up_one_clip_up_to_the_maximum_and_removes_it(int ammo, int after)
    {
        using var t = new PickupWorld();
        var gun = t.Gun(Rifle);
        gun.haveWeapon = true;
        gun.maxAmmo = 90;
        gun.bulletsPerClip = 30;
        gun.ammo = ammo;
        var p = t.Pickup(Rifle);

        p.PickUpItem();
        t.W.H.Frame();
        Assert.Equal(after, gun.ammo);
        Assert.False(p.IsAlive());
        Assert.Equal(1, t.W.PlayedCount("pickup"));
    }

    /// <summary>
    /// Each case has its own reason to refuse: the ammo is already at the maximum of 90, the pickup
    /// is an endless one for a gun already carried, or the weapon has a melee swing delay above
    /// zero. The last two have room for ammo (20 of 90), so a full gun isn't what stops them.
    /// </summary>
    [Theory]
    [InlineData(true, 90, 0f)]
    [InlineData(false, 20, 0f)]
    [InlineData(true, 20, 0.4f)]
    public void A_pickup_that_cannot_top_up_plays_the_full_sound_and_stays(bool removeOnUse, int ammo, float meleeSwingDelay)
    {
        using var t = new PickupWorld();
        var gun = t.Gun(Rifle);
        gun.haveWeapon = true;
        gun.maxAmmo = 90;
        gun.ammo = ammo;
        gun.meleeSwingDelay = meleeSwingDelay;
        var p = t.Pickup(Rifle, removeOnUse);
        // The arrow is checked before use so that its absence afterwards proves the refused use
        // removed it, although the pickup itself stays.
        Assert.Equal(OffScreenIndicator.Pickup, t.W.Indicator.KindOf(p.Transform));

        p.PickUpItem();
        t.W.H.Frame();
        Assert.Equal(ammo, gun.ammo);
        Assert.True(p.IsAlive());
        Assert.False(t.W.Indicator.IsRegistered(p.Transform));
        Assert.Equal(1, t.W.PlayedCount("empty"));
    }

    [Fact]
    public void A_new_gun_is_carried_selected_and_counted()
    {
        using var t = new PickupWorld();
        var p = t.Pickup(Rifle);
        int before = t.List.totalWeapons;
        p.PickUpItem();
        t.W.H.RunGameSeconds(1f);
        Assert.True(t.Gun(Rifle).haveWeapon);
        Assert.False(t.Gun(Rifle).dropWillDupe);
        Assert.Equal(Rifle, t.List.currentWeapon);
        Assert.Equal(before + 1, t.List.totalWeapons);
        Assert.False(p.IsAlive());
    }

    /// <summary>
    /// In the last two cases weapon 3 is held but not droppable, so another gun must go: 4 is
    /// chosen over 1 when both may be dropped, and 1 when it is the only one.
    /// </summary>
    public static TheoryData<string, int, int[], int[], int> FullListCases => new()
    {
        // name, current, carried, droppable, the gun given up
        { "current droppable", 2, new[] { 0, 1, 2, 3, 4 }, new[] { 1, 2, 3, 4 }, 2 },
        { "knife held, guns at 1 and 4", 3, new[] { 0, 1, 2, 3, 4 }, new[] { 1, 4 }, 4 },
        { "knife held, only gun 1", 3, new[] { 0, 1, 2, 3, 4 }, new[] { 1 }, 1 },
    };

    [Theory]
    [MemberData(nameof(FullListCases))]
    public void With_the_list_full_a_carried_gun_is_dropped_into_the_world_for_the_new_one(string name, int current, int[] carried, int[] droppable, int givenUp)
    {
        using var t = new PickupWorld();
        t.Carry(current, carried, droppable);
        // Guards the setup: with a free place in the list no gun would have to be given up, and
        // the checks below would test something else.
        Assert.Equal(t.List.maxWeapons, t.List.totalWeapons);
        var p = t.Pickup(Rifle);

        p.PickUpItem();
        t.W.H.RunGameSeconds(1f);
        Assert.False(t.Gun(givenUp).haveWeapon);
        Assert.True(t.Gun(Rifle).haveWeapon);
        Assert.Equal(Rifle, t.List.currentWeapon);
        Assert.Equal(t.List.maxWeapons, t.List.totalWeapons);
        Assert.Equal(1, t.DroppedPickups(givenUp));
        Assert.False(p.IsAlive());
        // The name only labels the case in the test results; this line keeps the parameter in use.
        Assert.NotNull(name);
    }

    [Fact]
    public void An_endless_pickup_swaps_without_dropping_a_copy_and_stays()
    {
        using var t = new PickupWorld();
        t.Carry(2, new[] { 0, 1, 2, 3, 4 }, new[] { 1, 2, 3, 4 });
        var p = t.Pickup(Rifle, removeOnUse: false);

        p.PickUpItem();
        t.W.H.RunGameSeconds(1f);
        // Weapon 2 leaves the list with no copy in the world, and the dropWillDupe mark goes to
        // the rifle taken from the endless pickup. A pickup that is removed on use leaves that
        // mark false.
        Assert.False(t.Gun(2).haveWeapon);
        Assert.False(t.Gun(2).dropWillDupe);
        Assert.True(t.Gun(Rifle).haveWeapon);
        Assert.True(t.Gun(Rifle).dropWillDupe);
        Assert.Equal(0, t.DroppedPickups(2));
        Assert.True(p.IsAlive());
    }

    [Fact]
    public void Looking_at_a_pickup_names_it_on_the_prompt_and_the_use_action_takes_it()
    {
        using var t = new PickupWorld();
        var p = t.Pickup(Rifle);
        p.NameOfItem = "M4 Rifle";
        var panel = new SceneObject("PickUpPanel");
        panel.SetActive(false);
        t.W.Input.ItemPickUpObj = panel;
        // Tilts the view down to the pickup near the ground; the steps after it let the player's
        // look find the pickup and fill in the prompt.
        t.W.Rig.Look.pitch = -45f;
        t.W.Steps(5);
        Assert.False(t.W.Player.reticleNormal);
        Assert.Equal("M4 Rifle", t.W.Player.currentItemText);
        Assert.True(panel.ActiveSelf);

        // The press is held over two steps so that the player's update sees it, then released; the
        // second that follows gives the weapon change time to finish.
        t.W.Input.PickWeapon(true);
        t.W.Steps(2);
        t.W.Input.PickWeapon(false);
        t.W.H.RunGameSeconds(1f);
        Assert.True(t.Gun(Rifle).haveWeapon);
        Assert.False(p.IsAlive());
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_dropped_gun_with_a_stay_time_goes_on_the_first_frame_past_it_returning_its_marks_and_arrows()
    {
        using var t = new PickupWorld();
        var p = WeaponPickupFactory.Create(Rifle, null);
        p.Transform.Position = new Vector3(5, 0.2f, 5);
        var pool = ImpactEffects.Find().decalPool;
        var mark = new SceneObject("Mark", p.Transform);
        mark.AddComponent<BulletDecal>();
        // An inactive child checks that marks are also found when they are hidden, since a search
        // of active children alone would miss this one.
        var hidden = new SceneObject("HiddenMark", p.Transform);
        hidden.AddComponent<BulletDecal>();
        hidden.SetActive(false);
        var arrow = new SceneObject("Arrow", p.Transform);
        arrow.AddComponent<StuckArrow>();
        t.W.H.Frame();

        var started = Time.GameTime;
        p.StartSequence(p.DestroyWeapon(10f));
        float lastSeen = started;
        // Goes frame by frame and keeps the last time at which the pickup was still alive. The 12
        // second limit ends the loop if the pickup never goes.
        while (p.IsAlive() && Time.GameTime < started + 12f)
        {
            lastSeen = Time.GameTime;
            t.W.H.Frame();
        }
        Assert.False(p.IsAlive());
        // The two checks close in on the moment of removal: alive at no more than 10 seconds, gone
        // at the first frame beyond. The small margin allows for float rounding.
        Assert.True(lastSeen - started <= 10f + 1e-3f);
        Assert.True(Time.GameTime - started > 10f);
        Assert.Equal(started, p.startTime);
        // Both marks end up inactive under the pool, ready for reuse, while the arrow is set loose
        // in the world with the tag "Usable". None of them may be destroyed along with its parent.
        foreach (var m in new[] { mark, hidden })
        {
            Assert.True(m.IsAlive());
            Assert.Same(pool.Transform, m.Transform.Parent);
            Assert.False(m.ActiveSelf);
        }
        Assert.True(arrow.IsAlive());
        Assert.Null(arrow.Transform.Parent);
        Assert.Equal("Usable", arrow.Tag);
    }

    [Fact]
    public void A_kit_soldier_drops_a_game_pickup_that_goes_after_the_soldiers_stay_time()
    {
        using var t = new PickupWorld();
        var npc = FpsKitFactory.CreateNpc(new Vector3(6, 0, -6), Quaternion.Identity);
        npc.attackPlayer = false;
        // The template is a child of the soldier and is switched off, so it is no pickup in the
        // world itself; the gun dropped at death is checked through DroppedGun.
        var template = WeaponPickupFactory.Create(WeaponTable.Ak47.Number, npc.Transform);
        template.SceneObject.SetActive(false);
        npc.gunItemTemplate = template.SceneObject;
        npc.gunStayTime = 2f;
        t.W.Steps(2);

        npc.ApplyDamage(1000f, Vector3.UnitX);
        t.W.H.Frame();
        var dropped = npc.DroppedGun;
        Assert.NotNull(dropped);
        Assert.NotNull(dropped.GetComponent<WeaponPickup>());
        // Brackets the stay time of 2 seconds: the gun is still there after about 1.9 and gone
        // after about 2.1.
        t.W.H.RunGameSeconds(1.9f);
        Assert.True(dropped.IsAlive());
        t.W.H.RunGameSeconds(0.2f);
        Assert.False(dropped.IsAlive());
    }

    [Fact]
    public void The_player_walks_through_pickups()
    {
        using var t = new PickupWorld();
        var p = t.Pickup(Rifle);
        Assert.True(Physics.GetIgnoreCollision(p.GetComponent<Collider>(), t.W.Rig.Mover));
    }
}
