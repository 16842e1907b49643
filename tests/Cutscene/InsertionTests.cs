/*
 * Runs the level 4 cutscene to 41.2 seconds and checks that each mesh renderer under the
 * helicopter found there is also among the runtime's dynamic renderers.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Cutscene;

public class InsertionTests
{
    [Fact]
    public void The_helicopter_copied_at_the_drop_point_is_drawn_like_the_shown_one_it_was_made_from()
    {
        using var run = new CutSceneRun(level: 4);
        run.RunTo(41.2f);
        var copy = CutSceneRun.Helicopter;
        Assert.NotNull(copy);

        var drawn = RenderWorld.For(run.Runner.Runtime).DynamicRenderers;
        int parts = 0;
        foreach (var r in copy.GetComponentsInChildren<MeshRenderer>())
        {
            parts++;
            Assert.Contains(r, drawn);
        }
        // Without this count, a copy with no mesh renderers would pass the loop unchecked.
        Assert.True(parts > 0);
    }
}
