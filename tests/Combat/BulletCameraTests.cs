/*
 * Flies the slow-motion bullet in a small hand-built rig and checks time scale, camera and kill
 * count in each phase. Build wires the effect, bullet and animated camera together, and Fire
 * starts a flight. The tests then advance the world by real time, because game time is slowed
 * during the flight. Each time scale is checked along with the physics step, which should be 0.02
 * s times that scale.
 */
using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.Game;

namespace Zolta.Tests.Combat;

public class BulletCameraTests
{
    sealed class Rig
    {
        public RealisticBulletEffect Effect;
        public SlomoCamera Slomo;
        public SceneObject Mount;
        public Animator CameraAnimator;
    }

    static Rig Build()
    {
        var r = new Rig();
        var o = new SceneObject("BulletCamera");
        r.Effect = o.AddComponent<RealisticBulletEffect>();
        // Flight, after-hit and sped-up scales (0.1, 0.05 and 0.3) all differ, so the value of
        // Time.TimeScale tells which phase is running.
        r.Effect.timeScale = 0.1f;
        r.Effect.hittimeScale = 0.05f;

        var bullet = new SceneObject("Bullet");
        var rb = bullet.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 1f;
        bullet.AddComponent<ConstantForce>();
        // Being the bullet's only child, this is the GetChild(0) whose scale the speed-up test
        // reads.
        new SceneObject("Mesh", bullet.Transform);
        r.Effect.bulletModel = bullet;

        r.Mount = new SceneObject("Mount");
        var cam = new SceneObject("AnimatedCamera", r.Mount.Transform);
        var controller = new AnimatorController("BulletShot");
        controller.AddState("Follow", 30f, loop: false);
        r.CameraAnimator = cam.AddComponent<Animator>();
        r.CameraAnimator.Controller = controller;
        r.Slomo = cam.AddComponent<SlomoCamera>();
        r.Slomo.effect = r.Effect;
        r.Slomo.timeScaleOfspeedy = 0.3f;
        r.Effect.animatedCamera = cam;
        r.Effect.dummyPosition = new SceneObject("LookAt").Transform;
        return r;
    }

    /// <summary>
    /// The direction is passed unnormalised; its length equals the distance given after it.
    /// </summary>
    static void Fire(Rig r, Vector3 from, Vector3 at) =>
        r.Effect.MakeAction(from, at - from, Vector3.Distance(from, at), at);

    [Fact]
    public void A_flight_at_a_head_kills_once_detaches_the_camera_and_runs_at_the_after_hit_scale_until_finalize()
    {
        using var w = new CombatWorld(playerAt: new Vector3(0, 0, 6), targets: 2);
        var impacts = FpsKitFactory.EnsureImpactEffects();
        // The half-unit zone leaves the player, 26 units away, well outside it.
        var s = w.Soldier(new Vector3(0, 0, -20), tune: entry => entry.DetectionZone = new Vector3(0.5f, 0.5f, 0.5f));
        var r = Build();
        w.Steps(2);
        var head = s.GetComponentsInChildren<Damage>().First(d => d.Tag == "Head");
        var headAt = head.Transform.Position + new Vector3(0, 0.16f, 0);

        // Muzzle and head share one height, so the bullet flies level along negative z.
        Fire(r, new Vector3(0, headAt.Y, 0), headAt);
        Assert.Equal(0.1f, Time.TimeScale);
        // The first physics step comes once 0.02 s of slowed game time has gathered.
        w.H.RunRealSeconds(0.25f);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.Equal(0.1f * 0.02f, Time.FixedDeltaTime, 6);

        Assert.True(w.H.RunUntil(() => s.isDead, 60f));
        // Two targets less one kill leaves 1. It is checked again after the wait below, to catch a
        // late second count.
        Assert.Equal(1, w.Manager.totalTarget);
        Assert.False(r.Effect.BulletEffect);
        Assert.False(r.Effect.bulletModel.ActiveSelf);
        Assert.Null(r.Effect.animatedCamera.Transform.Parent);
        Assert.False(r.CameraAnimator.Enabled);
        Assert.Equal(0.05f, Time.TimeScale);
        Assert.Equal(0.05f * 0.02f, Time.FixedDeltaTime, 6);

        // Half a real second is only 0.025 game seconds at this scale, and the slow motion must
        // not end by itself.
        w.H.RunRealSeconds(0.5f);
        Assert.Equal(0.05f, Time.TimeScale);
        Assert.Equal(1, w.Manager.totalTarget);

        // The after-hit scale lasts until these two calls, made in this order, bring back normal
        // time.
        r.Effect.Endup();
        r.Effect.finalize();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Speeding_up_switches_the_flight_scale_on_the_next_step_and_shrinks_the_bullet_toward_a_fifth()
    {
        using var w = new CombatWorld(withManager: false);
        var r = Build();
        w.Steps(2);
        Fire(r, new Vector3(0, 1.5f, 0), new Vector3(0, 1.5f, -40));
        w.H.RunRealSeconds(0.2f);
        var mesh = r.Effect.bulletModel.Transform.GetChild(0);
        // Full size until the speed-up, so the shrinking below can only come from GoSpeedy.
        Assert.Equal(1f, mesh.LocalScale.X);

        r.Slomo.GoSpeedy();
        w.H.RunRealSeconds(0.1f);
        Assert.Equal(0.3f, Time.TimeScale);
        Assert.Equal(0.3f * 0.02f, Time.FixedDeltaTime, 6);
        float early = mesh.LocalScale.X;
        Assert.True(early < 1f);
        // Two real seconds at scale 0.3 give about 0.6 game seconds of further shrinking, which
        // must stop at ShrunkScale.
        w.H.RunRealSeconds(2f);
        Assert.True(mesh.LocalScale.X < early);
        Assert.True(mesh.LocalScale.X >= RealisticBulletEffect.ShrunkScale);
    }

    [Fact]
    public void A_flight_that_meets_no_enemy_ends_past_its_target_and_the_game_returns_to_normal_time()
    {
        using var w = new CombatWorld(withManager: false);
        var r = Build();
        w.Steps(2);
        // Nothing stands at the aimed point 8 units ahead, so the flight has to end by distance
        // covered.
        Fire(r, new Vector3(0, 1.5f, 0), new Vector3(0, 1.5f, -8));
        Assert.True(w.H.RunUntil(() => !r.Effect.BulletEffect, 60f));
        Assert.False(r.Effect.bulletModel.ActiveSelf);
        Assert.True(r.Effect.coveredDistance > r.Effect.totalDistance);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
        // After a miss the camera is under its mount, whereas a hit leaves it without a parent.
        Assert.Same(r.Mount.Transform, r.Effect.animatedCamera.Transform.Parent);
    }
}
