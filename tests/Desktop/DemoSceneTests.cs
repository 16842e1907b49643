/*
 * Builds the render test scene headless, runs it for one game second, and checks that it logs no
 * errors, contains what the renderer needs and batches well.
 */
using Zolta.Game;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Desktop;

public class DemoSceneTests
{
    [Fact]
    public void The_render_test_scene_builds_and_runs_headless_without_errors()
    {
        using var h = new HeadlessRunner();
        DemoScenes.Register();
        // The error count is a running total, so it is compared with its value from before the
        // load, not with zero.
        int errors = Log.ErrorCount;
        h.LoadScene(DemoScenes.RenderTest);
        h.RunGameSeconds(1f);
        Assert.Equal(errors, Log.ErrorCount);

        var world = RenderWorld.For(h.Runtime);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(Light.Main);
        Assert.True(world.StaticRenderers.Count > 100, "the level is batched");
        var posers = SceneObject.FindAll<HumanoidPoser>();
        Assert.Equal(3, posers.Length);
        Assert.Equal(3, posers.Select(p => p.CurrentState).Distinct().Count());
        Assert.NotNull(SceneObject.FindWithTag("Terrain"));
        Assert.True(EffectsSystem.For(h.Runtime).ParticleCount > 0);

        var batches = StaticBatcher.Build(world.StaticRenderers);
        // Integer division sets the limit: 101 renderers allow at most 24 batches.
        Assert.True(batches.Count < world.StaticRenderers.Count / 4, $"{batches.Count} batches for {world.StaticRenderers.Count} renderers");
    }
}
