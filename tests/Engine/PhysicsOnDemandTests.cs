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
        // A ray meets the members where they are without posing them; sweeps and overlaps pose the group.
        Assert.Equal(kind == Query.Ray ? 1 : 0, physics.StaleGroupCount);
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

    /// <summary>A figure with a box, a capsule on each axis and a sphere on joints that turn.</summary>
    static SceneObject Crowd(Vector3 at, Random rnd, List<Transform> joints)
    {
        var root = new SceneObject("walker");
        root.Transform.Position = at;
        var hips = new SceneObject("Hips", root.Transform);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        joints.Add(hips.Transform);
        for (int i = 0; i < 5; i++)
        {
            var part = new SceneObject("Part" + i, hips.Transform) { Layer = GameLayers.NPCs };
            part.Transform.LocalPosition = new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.3f, (float)rnd.NextDouble() - 0.5f) * 0.8f;
            joints.Add(part.Transform);
            if (i == 0) part.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.5f, 0.2f);
            else if (i == 4) part.AddComponent<SphereCollider>().Radius = 0.12f;
            else
            {
                var cap = part.AddComponent<CapsuleCollider>();
                cap.Radius = 0.08f;
                cap.Height = 0.5f;
                cap.Direction = i - 1;
            }
        }
        root.AddComponent<OnDemandColliders>().Radius = 1.6f;
        return root;
    }

    static Vector3 Around(Random rnd, float half, float y0, float y1) =>
        new((float)(rnd.NextDouble() * 2 - 1) * half, y0 + (float)rnd.NextDouble() * (y1 - y0), (float)(rnd.NextDouble() * 2 - 1) * half);

    /// <summary>Rays of every kind: random, straight down, along an axis, along a diagonal through grid corners, short and unlimited.</summary>
    static (Vector3 from, Vector3 dir, float max)[] Rays(Random rnd, int n)
    {
        var rays = new (Vector3, Vector3, float)[n];
        for (int i = 0; i < n; i++)
        {
            var from = Around(rnd, 14f, 0.2f, 2.2f);
            var dir = Around(rnd, 1f, -0.3f, 0.3f);
            float max = 0.5f + (float)rnd.NextDouble() * 40f;
            switch (i % 6)
            {
                case 1: from.Y = 5f; dir = -Vector3.UnitY; break;
                case 2: dir = new Vector3(i % 12 == 2 ? 1 : -1, 0, 0); break;
                case 3: from = new Vector3(-12f, from.Y, -12f); dir = new Vector3(1, 0, 1); break;
                case 4: max = float.PositiveInfinity; break;
            }
            rays[i] = (from, Vector3.Normalize(dir == Vector3.Zero ? Vector3.UnitX : dir), max);
        }
        return rays;
    }

    [Fact]
    public void Rays_through_a_moving_crowd_meet_what_they_meet_with_every_figure_posed()
    {
        using var h = new HeadlessRunner();
        var rnd = new Random(14);
        var joints = new List<Transform>();
        var roots = new List<SceneObject>();
        h.Runtime.Build(() =>
        {
            Ground();
            Box("wall", new Vector3(3, 1, 0), new Vector3(0.3f, 2, 6));
            for (int i = 0; i < 60; i++) roots.Add(Crowd(Around(rnd, 10f, 0f, 0f), rnd, joints));
        });
        h.Frames(2);
        int npcs = Layers.MaskOf(GameLayers.NPCs), hits = 0, volumes = 0;
        for (int frame = 0; frame < 10; frame++)
        {
            // Agents walk and posers turn joints between frames; every other frame only the joints turn.
            if (frame % 2 == 0) foreach (var r in roots) r.Transform.Position += Around(rnd, 2f, 0f, 0f);
            foreach (var j in joints) j.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble() * 6f, (float)rnd.NextDouble() - 0.5f, 0f);
            h.Frame();
            var rays = Rays(rnd, 120).ToList();
            if (frame == 5)
            {
                // A figure falls: its sphere grows and a limb reaches out far past the old one, the figure standing where it was.
                var fallen = roots[7];
                fallen.GetComponent<OnDemandColliders>().Radius = 7.5f;
                fallen.Transform.GetChild(0).LocalRotation = Quaternion.Identity;
                var limb = fallen.Transform.GetChild(0).GetChild(0);
                limb.LocalPosition = new Vector3(0f, -0.5f, 6f);
                var at = limb.Position;
                for (int k = 0; k < 8; k++) rays.Add((at + new Vector3(0.6f, 0.02f * k, 0.03f * k), -Vector3.UnitX, 0.9f));
            }
            var direct = rays.Select(r => Physics.Raycast(r.from, r.dir, out var hit, r.max) ? hit : default).ToArray();
            var all = rays.Select(r => { var buf = new RaycastHit[64]; int n = Physics.RaycastAll(r.from, r.dir, buf, r.max); return buf.Take(n).ToArray(); }).ToArray();
            // Every group posed the ordinary way: what the rays meet must not change.
            Physics.OverlapSphere(Vector3.Zero, 500f, npcs);
            Assert.Equal(0, h.Runtime.GetSystem<PhysicsSystem>().StaleGroupCount);
            for (int i = 0; i < rays.Count; i++)
            {
                var (from, dir, max) = rays[i];
                bool any = Physics.Raycast(from, dir, out var posed, max);
                Assert.True(any == (direct[i].Collider != null), $"frame {frame} ray {i}: hit {direct[i].Collider?.Name} unposed, {posed.Collider?.Name} posed");
                if (!any) continue;
                hits++;
                if (posed.Collider.SceneObject.Layer == GameLayers.NPCs) volumes++;
                Assert.Same(posed.Collider, direct[i].Collider);
                Assert.Equal(posed.Distance, direct[i].Distance, 4);
                Assert.True(Vector3.Distance(posed.Normal, direct[i].Normal) < 1e-3f, $"ray {i} normal {direct[i].Normal} vs {posed.Normal}");

                var buf = new RaycastHit[64];
                int n = Physics.RaycastAll(from, dir, buf, max);
                Assert.Equal(buf.Take(n).Select(x => x.Collider), all[i].Select(x => x.Collider));
            }
        }
        // The rays did pass through the crowd, not only the ground.
        Assert.True(volumes > 60, $"{volumes} of {hits} hits on hit volumes");
    }

    /// <summary>A player-like capsule walking +X through a line of figures whose limbs turn every frame; its path.</summary>
    static List<Vector3> WalkThroughCrowd(bool poseEveryFigure, out int staleAfter)
    {
        using var h = new HeadlessRunner();
        var rnd = new Random(15);
        var joints = new List<Transform>();
        CharacterMover m = null;
        h.Runtime.Build(() =>
        {
            Ground();
            for (int i = 0; i < 12; i++) Crowd(new Vector3(2f + i * 0.7f, 0f, (float)rnd.NextDouble() - 0.5f), rnd, joints);
            var o = new SceneObject("player") { Tag = "Player", Layer = GameLayers.Player };
            m = o.AddComponent<CharacterMover>();
            m.Height = 1.8f;
            m.Radius = 0.4f;
            m.Center = new Vector3(0, 0.9f, 0);
        });
        h.Frames(2);
        var path = new List<Vector3>();
        float vy = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            foreach (var j in joints) j.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble() * 6f, (float)rnd.NextDouble() - 0.5f, 0f);
            if (poseEveryFigure) Physics.OverlapSphere(Vector3.Zero, 500f, Layers.MaskOf(GameLayers.NPCs));
            vy = m.IsGrounded ? -1f : vy - 9.81f * h.FrameTime;
            m.Move(new Vector3(3f, vy, 0.4f) * h.FrameTime);
            path.Add(m.Transform.Position);
            h.Frame();
        }
        staleAfter = h.Runtime.GetSystem<PhysicsSystem>().StaleGroupCount;
        return path;
    }

    [Fact]
    public void A_character_walking_into_a_crowd_is_stopped_by_its_limbs_as_if_every_figure_were_posed()
    {
        var direct = WalkThroughCrowd(false, out int stale);
        var posed = WalkThroughCrowd(true, out _);
        // Its own sweeps leave the figures unposed.
        Assert.Equal(12, stale);
        for (int i = 0; i < direct.Count; i++)
            Assert.True(Vector3.Distance(direct[i], posed[i]) < 1e-3f, $"frame {i}: {direct[i]} unposed, {posed[i]} posed");
        // The limbs did stand in the way: the walk ends well short of where open ground would take it.
        Assert.True(direct[^1].X < 2f + 11 * 0.7f, $"walked to {direct[^1]}");
    }
}
