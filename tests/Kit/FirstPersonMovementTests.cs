/*
 * Moves the player by input alone through whole frames and checks the position, grounding and
 * health that result. The first class covers speeds, crouching, jumping, climbing and falling on
 * flat ground and boxes; the second walks over a height field. Forward is -Z, so progress shows as
 * a falling Z. Root height is the height of the feet, with the floor at 0.
 */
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
        // The first second lets the player get up to speed and, if asked, into the crouch; only
        // the second one is measured.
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

        // The table's underside is at 1.4 m, right over the player. It is added only after the
        // crouch, so it blocks standing up and not the way down.
        KitBits.Box("Table", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 0.2f, 3f));
        s.Input.crouchHold = false;
        s.H.RunGameSeconds(0.5f);
        Assert.True(s.Player.IsCrouching);
    }

    [Fact]
    public void Jumping_leaves_the_ground_once_per_press_and_gravity_brings_the_player_back()
    {
        using var s = new FirstPersonScene();
        // A few frames on the ground come first, so that the jump starts from a grounded player.
        s.H.Frames(5);
        s.Input.jumpPress = true;
        float top = 0f;
        for (int i = 0; i < 60; i++) { s.H.Frame(); top = MathF.Max(top, s.Rig.Root.Transform.Position.Y); }
        Assert.InRange(top, 0.6f, 1.1f);
        Assert.True(s.Player.IsGrounded);
        // The press flag is still true here, so a jump that read it as a held key would lift the
        // feet again.
        for (int i = 0; i < 60; i++) { s.H.Frame(); Assert.True(s.Rig.Root.Transform.Position.Y < 0.05f); }
    }

    /// <summary>
    /// Builds a wall and its climb zone for the climbing tests. With open false only the zone's
    /// collider is disabled; the zone component is still there. The zone reaches from z -1.8 to the
    /// wall's face and from the floor to 4 m, one above the wall, and its top value must match the
    /// wall's height of 3.
    /// </summary>
    static EdgeClimbZone ClimbWall(FirstPersonScene s, bool open)
    {
        // A 3 m wall 3 m ahead (its face at z = -3), the zone standing before it and facing it.
        KitBits.Box("Wall", new Vector3(0f, 1.5f, -3.8f), new Vector3(4f, 3f, 1.6f));
        var o = new SceneObject("ClimbZone") { Layer = Layers.IgnoreRaycast };
        o.Transform.Position = new Vector3(0f, 0f, -2.4f);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.4f, 4f, 1.2f);
        box.Center = new Vector3(0f, 2f, 0f);
        box.Enabled = open;
        var zone = o.AddComponent<EdgeClimbZone>();
        zone.top = 3f;
        return zone;
    }

    [Fact]
    public void In_an_open_climb_zone_forward_climbs_the_wall_and_steps_onto_its_top()
    {
        using var s = new FirstPersonScene();
        ClimbWall(s, open: true);
        s.Input.moveY = 1f;
        bool climbed = false;
        for (int i = 0; i < 240 && !climbed; i++)
        {
            s.H.Frame();
            climbed = s.Player.IsClimbing;
        }
        Assert.True(climbed, "pushing forward at the wall starts the climb");
        float climbStart = s.Rig.Root.Transform.Position.Z;
        // Z -2.4 is the middle of the zone, so this fails if the climb begins as soon as the
        // player enters it at -1.8.
        Assert.True(climbStart < -2.4f, $"the climb starts at the wall (z {climbStart:F2})");
        Assert.True(s.H.RunUntil(() => !s.Player.IsClimbing, 4f));
        // Forward is let go once the climb ends, because the top is only 1.6 m deep and further
        // walking could carry the player off its far side at z -4.6.
        s.Input.moveY = 0f;
        s.H.RunGameSeconds(0.5f);
        var at = s.Rig.Root.Transform.Position;
        Assert.InRange(at.Y, 2.95f, 3.1f);
        Assert.True(at.Z < -3.2f, $"stepped over the edge onto the top (z {at.Z:F2})");
        Assert.True(s.Player.IsGrounded);
        Assert.False(s.Player.IsClimbing);
        Assert.Equal(100f, s.Player.hitPoints);
    }

    /// <summary>
    /// Each string both picks the setup in the test below and names the case in its failure
    /// message, so the spelling must agree with the comparisons there.
    /// </summary>
    public static TheoryData<string> NoClimb => new() { "zone switched off", "walking backwards", "facing away", "letting go" };

    [Theory]
    [MemberData(nameof(NoClimb))]
    public void The_wall_is_not_climbed_without_an_open_zone_a_forward_push_and_a_face_to_it(string how)
    {
        using var s = new FirstPersonScene();
        ClimbWall(s, open: how != "zone switched off");
        if (how == "facing away")
        {
            // Turned round, the player still moves towards -Z when pushing backwards, so it
            // reaches the wall and only the facing and push are wrong.
            s.Rig.Look.yaw = 180f;
            s.Input.moveY = -1f; // backs into the wall
        }
        else s.Input.moveY = how == "walking backwards" ? -1f : 1f;
        // Starts inside the zone, as walking backwards from the origin would never enter it.
        if (how == "walking backwards") s.Rig.Root.Transform.Position = new Vector3(0f, 0f, -2.5f);
        s.H.RunGameSeconds(1.5f);
        // This case must first prove that the climb had begun; only then does the drop to the
        // floor show that letting go ends it.
        if (how == "letting go")
        {
            Assert.True(s.Rig.Root.Transform.Position.Y > 0.5f, "half-way up");
            s.Input.moveY = 0f;
            s.H.RunGameSeconds(1.5f);
        }
        else s.H.RunGameSeconds(1.5f);
        Assert.True(s.Rig.Root.Transform.Position.Y < 0.05f, $"{how}: still on the ground");
        Assert.False(s.Player.IsClimbing);
    }

    [Fact]
    public void A_long_fall_hurts_on_landing()
    {
        using var s = new FirstPersonScene(at: new Vector3(0f, 12f, 0f));
        s.H.RunGameSeconds(2f);
        Assert.True(s.Player.IsGrounded);
        // The range excludes both an unhurt player at 100 and a dead one at 0.
        Assert.InRange(s.Player.hitPoints, 1f, 99f);
    }
}

public class FirstPersonReliefTests
{
    /// <summary>A swell across the path ahead (-Z): up 3 m over 8 m, a 10 m top, down again, on the floor's flat.</summary>
    static HeightFieldCollider Swell()
    {
        var o = new SceneObject("Relief") { Layer = GameLayers.Terrain, Tag = "Terrain" };
        // 21 by 41 samples, 2 m apart, span x from -20 to 20 and z from -80 to 0, so the whole
        // walk stays on the field.
        o.Transform.Position = new Vector3(-20f, 0f, -80f);
        var c = o.AddComponent<HeightFieldCollider>();
        c.OmitAtOrBelow = 0f;
        var h = new float[21, 41];
        for (int x = 0; x <= 20; x++)
            for (int z = 0; z <= 40; z++)
            {
                // D is the distance from the crest line at z -40. Row 15 lies at z -50, so d is 10
                // and the height 0.93; row 16 has d 8 and height 2.07. That rise of 1.15 m over 2
                // m is the steepest, about 30 degrees.
                float wz = -80f + z * 2f, d = MathF.Abs(wz + 40f);
                // A smooth rise of about 30 degrees at its steepest (the levels' steepest), flat on top.
                h[x, z] = d < 5f ? 3f : d < 13f ? 3f * (0.5f + 0.5f * MathF.Cos((d - 5f) / 8f * MathF.PI)) : 0f;
            }
        c.SetHeights(h, 2f);
        return c;
    }

    [Theory]
    [InlineData(false, 4.2f)]
    [InlineData(true, 7f)]
    public void Walking_over_a_swell_keeps_the_feet_on_it_without_sticking_or_bouncing(bool sprint, float speed)
    {
        HeightFieldCollider relief = null;
        using var s = new FirstPersonScene(extra: _ => relief = Swell());
        s.Input.moveY = 1f;
        s.Input.sprintHold = sprint;
        s.H.RunGameSeconds(0.5f);
        float z0 = s.Rig.Root.Transform.Position.Z, top = 0f;
        int airborne = 0;
        // Time for 60 m at full speed: 857 frames walking or 514 sprinting, which carries the
        // player past the swell's far foot at z -53.
        float seconds = 60f / speed;
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            s.H.Frame();
            var p = s.Rig.Root.Transform.Position;
            // Where the height field gives no finite height, the flat floor at 0 is the ground.
            float ground = MathF.Max(0f, relief.SampleHeight(p) is var g && float.IsFinite(g) ? g : 0f);
            if (!s.Player.IsGrounded) airborne++;
            // The capsule's round foot touches a slope off its centre line, so it rides a little above a steep one.
            Assert.True(p.Y > ground - 0.05f && p.Y < ground + 0.15f, $"frame {i}: feet at {p.Y:F2}, ground {ground:F2}");
            top = MathF.Max(top, p.Y);
        }
        Assert.True(top > 2.9f, $"crossed the swell's top ({top:F2})");
        // Running downhill faster than gravity pulls must not lift the feet off the slope.
        Assert.Equal(0, airborne);
        // Up and down the slope costs a little of the flat's pace, never most of it.
        float covered = z0 - s.Rig.Root.Transform.Position.Z;
        // At walking pace this asks for about 51 of the 60 m.
        Assert.True(covered > 0.85f * speed * frames / 60f, $"{covered:F1} m in {frames / 60f:F1} s");
    }
}
