/*
 * Spawns ten more copies than the cap allows, returning none, to show that the pool recycles its
 * oldest copy.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Combat;

public class EffectPoolTests
{
    [Fact]
    public void A_pool_whose_copies_are_all_busy_reuses_the_oldest_instead_of_growing_past_its_cap()
    {
        using var h = new HeadlessRunner();
        var template = new SceneObject("Tracer");
        template.SetActive(false);
        var seen = new HashSet<SceneObject>();
        SceneObject first = null;
        for (int i = 0; i < EffectPool.MaxCopies + 10; i++)
        {
            // X holds the spawn index. Spawns 0 to MaxCopies - 1 are distinct copies, and index
            // MaxCopies takes the first again, so that copy ends at x = MaxCopies.
            var c = EffectPool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity);
            first ??= c;
            seen.Add(c);
            Assert.True(c.ActiveSelf);
        }
        Assert.Equal(EffectPool.MaxCopies, seen.Count);
        Assert.Equal(EffectPool.MaxCopies, first.Transform.Position.X, 3); // the first copy was the first one reused
    }
}
