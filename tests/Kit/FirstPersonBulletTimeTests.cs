/*
 * Checks how the player's bullet time drives the global time scale and physics step. A test sets
 * the request on the scene's input, runs frames or real seconds, and reads Time. The waits use
 * real seconds because game time itself slows down while the effect is on.
 */
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonBulletTimeTests
{
    [Fact]
    public void Bullet_time_eases_the_time_scale_down_with_the_physics_step_scaled_and_back_when_the_request_clears()
    {
        using var s = new FirstPersonScene();
        s.Input.bulletTimePress = true;
        s.H.Frame();
        Assert.True(s.Player.bulletTimeActive);
        Assert.InRange(Time.TimeScale, 0.36f, 0.99f); // easing, not a jump

        s.H.RunRealSeconds(1f);
        Assert.Equal(s.Player.bulletTimeSpeed, Time.TimeScale, 4);
        // The physics step shrinks with the time scale, so the number of steps per real second
        // stays the same: at a scale of 0.5 the step would be 0.01.
        Assert.Equal(0.02f * s.Player.bulletTimeSpeed, Time.FixedDeltaTime, 5);

        s.Input.bulletTimePress = false;
        s.H.Frame();
        Assert.InRange(Time.TimeScale, s.Player.bulletTimeSpeed + 0.01f, 0.99f);
        Assert.Equal(0.02f * Time.TimeScale, Time.FixedDeltaTime, 5);

        s.H.RunRealSeconds(1f);
        // Exact equality, so the easing has to land on 1 and not merely come close to it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.False(s.Player.bulletTimeActive);
    }

    [Fact]
    public void Without_permission_the_request_changes_nothing()
    {
        using var s = new FirstPersonScene();
        s.Player.allowBulletTime = false;
        s.Input.bulletTimePress = true;
        s.H.RunRealSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void A_pause_during_bullet_time_is_left_alone_and_the_easing_goes_on_after_it()
    {
        using var s = new FirstPersonScene();
        s.Input.bulletTimePress = true;
        s.H.RunRealSeconds(0.1f);
        Time.TimeScale = 0f;
        s.H.RunRealSeconds(1f);
        // The request is still set during the pause, so a scale of zero after a whole second shows
        // that the easing does not write over it.
        Assert.Equal(0f, Time.TimeScale);

        Time.TimeScale = 1f;
        s.Input.bulletTimePress = false;
        s.H.RunRealSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Fact]
    public void Leaving_the_scene_in_bullet_time_gives_the_next_scene_the_normal_physics_step()
    {
        using var s = new FirstPersonScene();
        s.Input.bulletTimePress = true;
        s.H.RunRealSeconds(1f);
        // Destroying the player's rig plays the part of leaving the scene. The physics step is
        // global and would otherwise stay shortened for whatever runs next.
        SceneObject.Destroy(s.Rig.Root);
        s.H.Frame();
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }
}
