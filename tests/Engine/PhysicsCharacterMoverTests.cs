/*
 * Checks how a capsule-shaped character moves through a level: landing, sliding, stepping,
 * climbing, and being seen by queries and contact events. A scene is built with ground, obstacles
 * and one player, and Walk then drives it frame by frame with a Move followed by a frame of the
 * runner. The tests supply gravity through the movement they pass in. Positions are those of the
 * feet, so heights compare directly with the ground at 0, while distances to walls have to include
 * the capsule's radius of 0.4 m.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.PhysicsFixture;

namespace Zolta.Tests.Engine;

public class PhysicsCharacterMoverTests
{
    const float Gravity = -9.81f;

    /// <summary>A player-like capsule, 1.8 m tall, feet at the object's position.</summary>
    static CharacterMover Player(Vector3 feet)
    {
        var o = new SceneObject("player") { Tag = "Player", Layer = GameLayers.Player };
        o.Transform.Position = feet;
        var m = o.AddComponent<CharacterMover>();
        m.Height = 1.8f;
        m.Radius = 0.4f;
        // Half the height, so that the capsule reaches from 0 to 1.8 m above the object's
        // position. Step offset and slope limit are left at their defaults, which the ledge and
        // slope tests rely on.
        m.Center = new Vector3(0, 0.9f, 0);
        return m;
    }

    /// <summary>Walks like a kit would: horizontal speed plus accumulated gravity, every frame.</summary>
    static void Walk(HeadlessRunner h, CharacterMover m, Vector3 horizontalSpeed, float seconds)
    {
        // Fall speed is local, so each call starts again from zero. A fall split over two calls is
        // therefore slower than one in a single call.
        float vy = 0f;
        // The cast cuts off a fraction of a frame, so a walk can be slightly shorter than asked.
        int frames = (int)(seconds / h.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            // On the ground a constant 1 m/s downward keeps the capsule pressed against it, so it
            // stays grounded and follows slopes down. In the air the speed builds up by gravity.
            vy = m.IsGrounded ? -1f : vy + Gravity * h.FrameTime;
            // Move takes a distance for this call and not a speed, hence the frame time.
            m.Move((horizontalSpeed + new Vector3(0, vy, 0)) * h.FrameTime);
            h.Frame();
        }
    }

    [Fact]
    public void A_character_dropped_above_the_ground_lands_stands_on_it_and_counts_as_grounded()
    {
        using var h = new HeadlessRunner();
        CharacterMover m = null;
        h.Runtime.Build(() => { Ground(); m = Player(new Vector3(0, 3, 0)); });
        // In 0.3 s the character falls only about 0.45 m of its 3 m, so it must still be in the
        // air.
        Walk(h, m, Vector3.Zero, 0.3f);
        Assert.False(m.IsGrounded);
        Walk(h, m, Vector3.Zero, 1.5f);
        Assert.True(m.IsGrounded);
        // Masked, because other sides may be reported in the same flags.
        Assert.Equal(CollisionFlags.Below, m.CollisionFlags & CollisionFlags.Below);
        Assert.InRange(m.Transform.Position.Y, 0f, 0.06f);
        Assert.True(Vector3.Distance(Vector3.UnitY, m.GroundNormal) < 1e-3f);
        // Standing still keeps it grounded without sinking.
        for (int i = 0; i < 30; i++) { m.Move(Vector3.Zero); h.Frame(); }
        Assert.True(m.IsGrounded);
        Assert.InRange(m.Transform.Position.Y, 0f, 0.06f);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it_without_entering_it()
    {
        using var h = new HeadlessRunner();
        CharacterMover m = null;
        h.Runtime.Build(() =>
        {
            Ground();
            Box("wall", new Vector3(0, 1.5f, -3), new Vector3(20, 3, 0.5f)); // front face at z = -2.75
            m = Player(new Vector3(0, 0, 0));
        });
        Walk(h, m, new Vector3(2, 0, -4), 2f);
        var p = m.Transform.Position;
        // The front face is at -2.75 and the radius 0.4, so the centre should stop near -2.35,
        // with a millimetre allowed inward and 8 cm outward.
        Assert.InRange(p.Z, -2.75f + 0.4f - 0.001f, -2.75f + 0.4f + 0.08f);
        // Two seconds at 2 m/s sideways make 4 m; the wall may take only the part of the motion
        // that points into it.
        Assert.True(p.X > 3.5f, $"slid to {p}");
        Assert.True(m.IsGrounded);
        Assert.Equal(CollisionFlags.Sides, m.CollisionFlags & CollisionFlags.Sides);
    }

    [Fact]
    public void A_single_huge_move_does_not_pass_through_a_thin_wall()
    {
        using var h = new HeadlessRunner();
        CharacterMover m = null;
        h.Runtime.Build(() =>
        {
            Ground();
            Box("plywood", new Vector3(0, 1.5f, -5), new Vector3(20, 3, 0.05f));
            m = Player(Vector3.Zero);
        });
        Walk(h, m, Vector3.Zero, 0.2f);
        // One move of 50 m against a wall 5 cm thick: a check of the end position alone would find
        // free space, so the path in between has to be swept.
        m.Move(new Vector3(0, 0, -50));
        Assert.True(m.Transform.Position.Z > -5f + 0.4f - 0.01f, $"at {m.Transform.Position}");
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.6f, false)]
    public void A_character_steps_onto_ledges_up_to_its_step_offset_and_is_stopped_by_taller_ones(float ledge, bool climbs)
    {
        using var h = new HeadlessRunner();
        CharacterMover m = null;
        h.Runtime.Build(() =>
        {
            Ground();
            Box("ledge", new Vector3(0, ledge / 2f, -4), new Vector3(10, ledge, 4)); // from z = -2 to -6
            m = Player(Vector3.Zero);
        });
        Walk(h, m, new Vector3(0, 0, -3), 2f);
        var p = m.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z < -3f, $"at {p}");
            Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.06f);
        }
        else
        {
            // The ledge starts at z = -2, so a blocked capsule rests with its centre near -1.6. A
            // ledge that can be climbed lets it get past -3 and stand at the ledge's height.
            Assert.InRange(p.Z, -2f + 0.4f - 0.01f, -1f);
            Assert.InRange(p.Y, 0f, 0.06f);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void A_character_walks_up_slopes_within_its_slope_limit_only(float degrees, bool climbs)
    {
        using var h = new HeadlessRunner();
        CharacterMover m = null;
        h.Runtime.Build(() =>
        {
            Ground();
            // A long slab tilted about X, rising toward -Z from z = -2.
            var ramp = Box("ramp", Vector3.Zero, new Vector3(10, 0.2f, 20));
            float a = degrees * MathX.Deg2Rad;
            ramp.Transform.Rotation = MathX.Euler(degrees, 0, 0);
            // Places the slab so that its upper near edge meets the ground at about z = -2. The
            // centre lies half the length, 10 m, up the slope, and 0.1 x cos(a) lower to bring the
            // top face and not the middle of the slab to height 0.
            ramp.Transform.Position = new Vector3(0, MathF.Sin(a) * 10f - 0.1f * MathF.Cos(a), -2 - MathF.Cos(a) * 10f);
            m = Player(Vector3.Zero);
        });
        Walk(h, m, new Vector3(0, 0, -3), 3f);
        var p = m.Transform.Position;
        // Three seconds at 3 m/s are 9 m, 7 of them past the foot. At 25 degrees that is a climb
        // of up to about 3.3 m; at 60 degrees the character must stay near the foot.
        if (climbs) Assert.True(p.Y > 2f, $"at {p}");
        else Assert.True(p.Y < 0.7f && p.Z > -3f, $"at {p}");
    }

    [Fact]
    public void Ignoring_the_collision_with_a_pickup_lets_the_character_walk_through_it()
    {
        using var h = new HeadlessRunner();
        CharacterMover m = null;
        BoxCollider pickup = null;
        h.Runtime.Build(() =>
        {
            Ground();
            pickup = Box("rifle pickup", new Vector3(0, 0.5f, -2), new Vector3(2, 1, 0.5f), GameLayers.Pickup);
            m = Player(Vector3.Zero);
        });
        Walk(h, m, new Vector3(0, 0, -3), 0.6f);
        Assert.True(m.Transform.Position.Z > -2f, "blocked before it is ignored");
        // The mover is passed as a collider itself. The pickup ends at z = -2.25, so getting past
        // -3 means having gone right through it.
        Physics.IgnoreCollision(pickup, m);
        Walk(h, m, new Vector3(0, 0, -3), 1f);
        Assert.True(m.Transform.Position.Z < -3f, $"at {m.Transform.Position}");
    }

    [Fact]
    public void The_character_is_a_collider_that_rays_and_overlaps_find()
    {
        using var h = new HeadlessRunner();
        CharacterMover m = null;
        h.Runtime.Build(() => { Ground(); m = Player(new Vector3(0, 0, -10)); });
        Walk(h, m, new Vector3(1, 0, 0), 0.5f);
        var chest = m.Transform.Position + new Vector3(0, 1.2f, 0);
        // The mover has walked half a metre sideways first, so the hit also shows that its shape
        // in the physics world follows its moves.
        Assert.True(Physics.Raycast(new Vector3(chest.X, chest.Y, 0), -Vector3.UnitZ, out var hit, 100f));
        Assert.Same(m, hit.Collider);
        Assert.Equal("Player", hit.Collider.Tag);
        Assert.Contains(m, Physics.OverlapSphere(chest, 0.1f));
    }

    [Fact]
    public void The_character_reports_what_it_bumps_into_as_collisions()
    {
        using var h = new HeadlessRunner();
        CharacterMover m = null;
        ContactLog wall = null, player = null;
        h.Runtime.Build(() =>
        {
            Ground();
            // Both parties carry a log, since the wall and the player should each be told about
            // the other.
            wall = Box("wall", new Vector3(0, 1.5f, -3), new Vector3(20, 3, 0.5f)).SceneObject.AddComponent<ContactLog>();
            m = Player(Vector3.Zero);
            player = m.SceneObject.AddComponent<ContactLog>();
        });
        Walk(h, m, new Vector3(0, 0, -3), 1.5f);
        // The wall is reached after about 0.8 s and pushed against for the rest of the walk, yet
        // only one enter may appear. The exit comes later, when the character walks away.
        Assert.Equal(new[] { "CollisionEnter player" }, wall.Lines);
        // The player also touches the ground, so its log is searched for lines and not compared as
        // a whole.
        Assert.Contains("CollisionEnter wall", player.Lines);
        Assert.Contains("CollisionEnter ground", player.Lines);
        Walk(h, m, new Vector3(0, 0, 3), 1f);
        Assert.Equal(new[] { "CollisionEnter player", "CollisionExit player" }, wall.Lines);
    }
}
