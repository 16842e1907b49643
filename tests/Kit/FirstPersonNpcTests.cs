/*
 * Checks the kit's NPC as a victim and as a shooter, and the release of a stuck arrow. NPCs are
 * created while the scene is built, with attackPlayer off wherever their shots would disturb the
 * result. Damage reaches them by a direct call or by a real rifle shot, and the NPC's own fire is
 * seen through the player's health and the health sink.
 */
using System.Collections;
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonNpcTests
{
    /// <summary>Stands in for the game's weapon pickup on the dropped gun.</summary>
    sealed class TimedRemoval : Component, IDroppedWeaponRemoval
    {
        /// <summary>
        /// Stays at -1 until the removal sequence runs its first step, so a removal that was never
        /// started can be told apart.
        /// </summary>
        public float StartedWith = -1f;
        public IEnumerator DestroyWeapon(float waitTime)
        {
            // Recorded ahead of the wait, so the test can see the start without letting any time
            // pass.
            StartedWith = waitTime;
            yield return Wait.Seconds(waitTime);
            SceneObject.Destroy(SceneObject);
        }
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(0f, false)]
    public void A_dying_npc_drops_its_gun_in_front_of_it_and_starts_the_removal_only_with_a_stay_time(float stay, bool removed)
    {
        KitNpc npc = null;
        using var s = new FirstPersonScene(x =>
        {
            npc = FpsKitFactory.CreateNpc(new Vector3(0f, 0f, -10f), MathX.Euler(0f, 180f, 0f));
            npc.attackPlayer = false;
            var item = new SceneObject("GunItem");
            item.AddComponent<TimedRemoval>();
            item.SetActive(false);
            npc.gunItemTemplate = item;
        });
        npc.gunStayTime = stay;
        // Taken before the damage, since the drop point is measured from where the gun was held.
        var gunAt = npc.gun.Position;
        // No frame runs between this hit and the checks after it, so the death, the drop and the
        // first step of the removal must all happen inside this call.
        npc.ApplyDamage(150f, Vector3.UnitZ);

        Assert.True(npc.dead);
        Assert.False(npc.gun.SceneObject.ActiveSelf);
        var item = npc.DroppedGun;
        Assert.NotNull(item);
        Assert.Equal(0f, Vector3.Distance(gunAt + npc.Transform.Forward * 0.35f, item.Transform.Position), 3);
        var removal = item.GetComponent<TimedRemoval>();
        Assert.Equal(removed ? stay : -1f, removal.StartedWith);
        // Eleven seconds outlast the stay time of 10, while a gun with stay time 0 must still be
        // there.
        s.H.RunGameSeconds(11f);
        Assert.Equal(removed, item.IsDestroyed);
    }

    [Fact]
    public void Player_shots_reach_the_kit_npc_before_the_game_receivers_on_its_collider()
    {
        KitNpc npc = null;
        HitLog game = null;
        using var s = new FirstPersonScene(x =>
        {
            npc = FpsKitFactory.CreateNpc(new Vector3(0f, 0f, -6f), Quaternion.Identity);
            npc.attackPlayer = false;
            game = npc.SceneObject.AddComponent<HitLog>();
        });
        // Five degrees down lowers the aim by about half a metre at 6 m, from eye height onto the
        // body.
        s.Look.pitch = -5f;
        var rifle = s.Arm(5);
        s.Input.fireHold = true;
        s.H.Frame();
        Assert.Equal(100f - rifle.damage, npc.hitPoints);
        Assert.Single(game.Hits);
    }

    [Fact]
    public void A_kit_npc_that_sees_the_player_shoots_at_them()
    {
        GameSide side = null;
        using var s = new FirstPersonScene(x =>
        {
            FpsKitFactory.CreateNpc(new Vector3(0f, 0f, -12f), Quaternion.Identity).accuracy = 1f;
            side = x.Rig.Root.AddComponent<GameSide>();
        });
        // Set after the scene is built, because the scene's constructor clears the sink; disposing
        // the scene clears it again.
        FpsHooks.HealthSink = side;
        s.H.RunGameSeconds(3f);
        Assert.True(s.Player.hitPoints < 100f);
        Assert.Contains(side.Calls, c => c.StartsWith("health"));
    }

    [Fact]
    public void A_released_arrow_drops_free_solid_and_usable()
    {
        using var s = new FirstPersonScene();
        var target = new SceneObject("Target");
        var arrowObj = new SceneObject("Arrow", target.Transform);
        arrowObj.Transform.Position = new Vector3(0f, 3f, -5f);
        var box = arrowObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 0.05f, 0.6f);
        box.IsTrigger = true;
        var rb = arrowObj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var arrow = arrowObj.AddComponent<StuckArrow>();

        arrow.Release();
        // The arrow starts as a kinematic trigger, which gravity does not move, so reaching the
        // ground shows that the release freed its body.
        s.H.RunGameSeconds(1.5f);
        Assert.Null(arrowObj.Transform.Parent);
        Assert.False(box.IsTrigger);
        Assert.Equal("Usable", arrowObj.Tag);
        Assert.True(arrow.falling);
        Assert.True(arrowObj.Transform.Position.Y < 0.5f);
    }
}
