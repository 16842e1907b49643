using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.PhysicsFixture;

namespace Zolta.Tests.Engine;

/// <summary>Colliders posed on demand: found where they are when asked, left alone while nothing asks.</summary>
public class PhysicsOnDemandTests
{
    /// <summary>A figure: a root with a group, a "Hips" joint and a box hit volume on an "Arm" joint under it.</summary>
    sealed class Figure
    {
        public SceneObject Root, Arm;
        public BoxCollider Volume;
        public OnDemandColliders Group;

        public Figure(Vector3 at, float radius = 2f)
        {
            Root = new SceneObject("figure");
            Root.Transform.Position = at;
            var hips = new SceneObject("Hips", Root.Transform);
            hips.Transform.LocalPosition = new Vector3(0, 1, 0);
            Arm = new SceneObject("Arm", hips.Transform) { Layer = GameLayers.NPCs };
            Arm.Transform.LocalPosition = new Vector3(0.4f, 0.3f, 0);
            Volume = Arm.AddComponent<BoxCollider>();
            Volume.Size = new Vector3(0.2f, 0.2f, 0.2f);
            Group = Root.AddComponent<OnDemandColliders>();
            Group.Radius = radius;
        }
    }

    public enum Query { Ray, SphereCast, Overlap }

    static bool Finds(Query kind, Vector3 point, Collider expected)
    {
        var from = point + new Vector3(0, 0, 6);
        switch (kind)
        {
            case Query.Ray:
                return Physics.Raycast(from, -Vector3.UnitZ, out var hit, 20f) && hit.Collider == expected;
            case Query.SphereCast:
                return Physics.SphereCast(from, 0.05f, -Vector3.UnitZ, out var sweep, 20f) && sweep.Collider == expected;
            default:
                return Physics.OverlapSphere(point, 0.05f).Contains(expected);
        }
    }

    [Theory]
    [InlineData(Query.Ray)]
    [InlineData(Query.SphereCast)]
    [InlineData(Query.Overlap)]
    public void A_member_is_found_where_its_joints_put_it_now_and_not_where_it_was(Query kind)
    {
        using var h = new HeadlessRunner();
        Figure f = null;
        h.Runtime.Build(() =>
        {
            Ground();
            for (int i = 0; i < 5; i++) Box("crate" + i, new Vector3(-20 + i * 8, 1, -30), Vector3.One);
            f = new Figure(new Vector3(0, 0, 0));
        });
        h.Frames(2);
        var physics = h.Runtime.GetSystem<PhysicsSystem>();
        Assert.Equal(1, f.Group.MemberCount);
        var before = f.Arm.Transform.Position;
        Assert.True(Finds(kind, before, f.Volume));

        // The root walks and the joint turns between frames, as an agent and a poser do.
        f.Root.Transform.Position = new Vector3(1.5f, 0, 0);
        f.Arm.Transform.LocalPosition = new Vector3(-0.4f, 0.3f, 0);
        h.Frame();
        // A query elsewhere leaves the figure alone.
        Assert.False(Physics.Raycast(new Vector3(30, 1, 5), -Vector3.UnitZ, 20f));
        Assert.Equal(1, physics.StaleGroupCount);

        var now = f.Arm.Transform.Position;
        Assert.True(Finds(kind, now, f.Volume));
        Assert.False(Finds(kind, before, f.Volume));
        Assert.Equal(0, physics.StaleGroupCount);
    }

    [Fact]
    public void A_still_trigger_hears_a_member_walk_in_and_out_once_each()
    {
        using var h = new HeadlessRunner();
        Figure f = null;
        ContactLog zone = null;
        h.Runtime.Build(() =>
        {
            var z = Box("mine", new Vector3(5, 1.3f, 0), new Vector3(1, 1, 1));
            z.IsTrigger = true;
            zone = z.SceneObject.AddComponent<ContactLog>();
            f = new Figure(new Vector3(0, 0, 0));
        });
        h.Frames(2);
        for (int i = 1; i <= 20; i++)
        {
            f.Root.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            h.Frame();
        }
        Assert.Equal(new[] { "TriggerEnter Arm", "TriggerExit Arm" }, zone.Lines);
    }

    [Fact]
    public void A_falling_body_lands_on_a_member_where_it_stands_now()
    {
        using var h = new HeadlessRunner();
        Figure f = null;
        Rigidbody ball = null;
        h.Runtime.Build(() =>
        {
            Ground();
            f = new Figure(new Vector3(-3, 0, 0));
            f.Volume.Size = new Vector3(1f, 0.2f, 1f);
        });
        h.Frames(2);
        // The figure moves under the drop point without anything asking for it, then the ball falls.
        f.Root.Transform.Position = new Vector3(-0.4f, 0, 0);
        h.Frames(2);
        h.Runtime.Build(() => ball = Ball("ball", new Vector3(0, 3f, 0), 0.2f));
        h.RunGameSeconds(1.5f);
        // Resting on the volume's top (1.4 m) rather than on the ground.
        Assert.InRange(ball.Transform.Position.Y, 1.45f, 1.75f);
    }

    [Fact]
    public void A_member_reaching_past_the_sphere_is_reported_and_the_sphere_grows_to_hold_it()
    {
        using var h = new HeadlessRunner();
        Figure f = null;
        h.Runtime.Build(() => f = new Figure(new Vector3(0, 0, 0), radius: 0.1f));
        var lines = new List<string>();
        void Hear(LogLevel level, string line) { if (level == LogLevel.Warning) lines.Add(line); }
        Log.Line += Hear;
        try
        {
            h.Frames(2);
            // Through the sphere's centre, so the group is posed and its reach measured.
            Physics.Raycast(new Vector3(0, 1, 5), -Vector3.UnitZ, 10f);
            Assert.Single(lines, l => l.Contains("OnDemandColliders"));
            Assert.True(f.Group.Radius > 0.5f);
            f.Root.Transform.Position = new Vector3(0, 0, 0.01f);
            h.Frame();
            Assert.True(Finds(Query.Ray, f.Arm.Transform.Position, f.Volume));
        }
        finally { Log.Line -= Hear; }
    }
}
