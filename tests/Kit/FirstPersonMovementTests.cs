using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Tests.Kit;

public class FirstPersonMovementTests
{
    [Theory]
    [InlineData(false, false, 4.2f)]
    [InlineData(true, false, 7f)]
    [InlineData(false, true, 2f)]
    public void The_player_walks_sprints_and_crouches_at_its_speeds(bool sprint, bool crouch, float speed)
    {
        using var s = new FirstPersonScene();
        s.Input.moveY = 1f;
        s.Input.sprintHold = sprint;
        s.Input.crouchHold = crouch;
        s.H.RunGameSeconds(1f);
        float z = s.Rig.Root.Transform.Position.Z;
        s.H.RunGameSeconds(1f);
        Assert.Equal(-speed, s.Rig.Root.Transform.Position.Z - z, 1);
        Assert.Equal(0f, s.Rig.Root.Transform.Position.Y, 1);
    }

    [Fact]
    public void Crouching_lowers_the_view_and_standing_up_waits_for_headroom()
    {
        using var s = new FirstPersonScene();
        float eye = s.Rig.Look.Transform.LocalPosition.Y;
        s.Input.crouchHold = true;
        s.H.RunGameSeconds(0.5f);
        Assert.True(s.Rig.Look.Transform.LocalPosition.Y < eye - 0.5f);

        KitBits.Box("Table", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 0.2f, 3f));
        s.Input.crouchHold = false;
        s.H.RunGameSeconds(0.5f);
        Assert.True(s.Player.IsCrouching);
    }

    [Fact]
    public void Jumping_leaves_the_ground_once_per_press_and_gravity_brings_the_player_back()
    {
        using var s = new FirstPersonScene();
        s.H.Frames(5);
        s.Input.jumpPress = true;
        float top = 0f;
        for (int i = 0; i < 60; i++) { s.H.Frame(); top = MathF.Max(top, s.Rig.Root.Transform.Position.Y); }
        Assert.InRange(top, 0.6f, 1.1f);
        Assert.True(s.Player.IsGrounded);
        for (int i = 0; i < 60; i++) { s.H.Frame(); Assert.True(s.Rig.Root.Transform.Position.Y < 0.05f); }
    }

    [Fact]
    public void A_long_fall_hurts_on_landing()
    {
        using var s = new FirstPersonScene(at: new Vector3(0f, 12f, 0f));
        s.H.RunGameSeconds(2f);
        Assert.True(s.Player.IsGrounded);
        Assert.InRange(s.Player.hitPoints, 1f, 99f);
    }
}
