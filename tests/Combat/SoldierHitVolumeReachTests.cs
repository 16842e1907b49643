using System.Numerics;
using Xunit;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Combat;

/// <summary>
/// A soldier's hit volumes are posed only when a query reaches the sphere of its <see cref="OnDemandColliders"/>,
/// so every pose the soldier can take must keep them inside that sphere, or a shot could pass a volume unseen.
/// </summary>
public class SoldierHitVolumeReachTests
{
    [Theory]
    [InlineData("idle", false)]
    [InlineData("walk", false)]
    [InlineData("run", false)]
    [InlineData("shoot", false)]
    [InlineData("Hitted_1", false)]
    [InlineData("Hitted_2", false)]
    [InlineData("Hitted_3", false)]
    [InlineData("Dead", true)]
    public void Every_pose_keeps_the_hit_volumes_inside_the_soldiers_sphere(string state, bool dead)
    {
        using var w = new CombatWorld(playerAt: new Vector3(-30, 0, 0));
        var s = w.Soldier(new Vector3(10, 0, 0), yaw: 35f);
        w.Steps(2);
        var group = s.GetComponent<OnDemandColliders>();
        Assert.NotNull(group);
        Assert.Equal(11, group.MemberCount);
        if (dead) s.OnDead(Vector3.UnitX);
        float radius = group.Radius;
        Assert.Equal(dead ? SoldierFactory.HitVolumeReach : SoldierFactory.StandingReach, radius);

        var poser = s.model.GetComponent<HumanoidPoser>();
        var volumes = s.model.GetComponentsInChildren<Collider>();
        float worst = 0f;
        for (float t = 0f; t <= 2f; t += 0.05f)
        {
            poser.Apply(state, t);
            var center = s.Transform.Position + group.Center;
            foreach (var c in volumes)
            {
                var b = c.Bounds;
                var far = Vector3.Max(Vector3.Abs(b.Min - center), Vector3.Abs(b.Max - center));
                worst = MathF.Max(worst, far.Length());
            }
        }
        Assert.True(worst <= radius, $"{state}: a hit volume reaches {worst:F2} m, past {radius:F2} m");
    }
}
