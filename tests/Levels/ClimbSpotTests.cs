/*
 * Walks the player up to the climbable house with the W key alone and checks each stage in turn:
 * the approach trigger opens the zone, the climb starts, the climb ends, and the player stands on
 * the roof. Each stage is awaited with a time limit, since it depends on movement over many
 * frames.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.Tests.Player;

namespace Zolta.Tests.Levels;

/// <summary>Level 1's climbable house: the approach opens the kit's climb zone, and forward climbs to the roof.</summary>
public class ClimbSpotTests
{
    [Fact]
    public void On_level_one_the_house_wall_opens_its_climb_as_the_player_comes_up_and_forward_takes_him_onto_the_roof()
    {
        using var s = new DesktopControlsTests.Scene(level: 0);
        var h = s.H;
        var player = s.Player;
        // Keeps damage from cutting the walk or the climb short.
        player.invulnerable = true;

        var house = LevelLayouts.Load(0).Geometry.Single(g => g.Climb != null);
        Assert.Equal("back", house.Climb);
        var zone = SceneObject.FindFirst<EdgeClimbZone>();
        var approach = SceneObject.FindFirst<EdgeClimbTriggerActivate>();
        Assert.NotNull(zone);
        Assert.Same(zone.GetComponent<BoxCollider>(), approach.triggerToActivate);
        Assert.False(zone.Open, "the climb waits for the player to come up to the wall");
        // The house's position is at its base, so the roof's top is base plus height plus the
        // thickness of the roof slab.
        float roof = house.Position.Y + house.Size.Y + LevelGeometry.Wall;
        Assert.Equal(roof, zone.top, 3);

        // Six metres out from the back wall, facing it (the house's back is its +Z side).
        var wallFace = house.Position + new Vector3(0f, 0f, house.Size.Z / 2);
        player.Mover.Warp(wallFace + new Vector3(0f, 0f, 6f));
        // Identity faces -Z, which is toward the wall from its +Z side.
        player.Transform.Rotation = Quaternion.Identity;
        h.Frames(2);
        var keys = Input.System;
        keys.QueueKey(Key.W, true);
        Assert.True(h.RunUntil(() => zone.Open, 3f), "walking up to the wall opens the climb");
        Assert.True(h.RunUntil(() => player.IsClimbing, 3f), "at the wall, forward climbs");
        Assert.True(h.RunUntil(() => !player.IsClimbing, 4f));
        // W stays down until the climb is over, because forward is what drives it.
        keys.QueueKey(Key.W, false);
        h.RunGameSeconds(0.5f);
        var at = player.Transform.Position;
        Assert.InRange(at.Y, roof - 0.05f, roof + 0.15f);
        Assert.True(at.Z < wallFace.Z - 0.2f, "he stands on the roof, over the wall");
        Assert.True(player.IsGrounded);
    }
}
