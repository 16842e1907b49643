using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.PhysicsFixture;

namespace Zolta.Tests.Engine;

public class PhysicsQueryTests
{
    [Fact]
    public void A_ray_down_onto_the_ground_reports_the_collider_point_normal_and_distance()
    {
        using var h = new HeadlessRunner();
        BoxCollider ground = null;
        h.Runtime.Build(() => ground = Ground());
        Assert.True(Physics.Raycast(new Vector3(3, 10, 4), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(10f, hit.Distance, 3);
        Assert.Equal(new Vector3(3, 0, 4), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Same(ground.Transform, hit.Transform);
    }
}
