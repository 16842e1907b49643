/*
 * Checks that settings reached through static members, such as RenderSettings and SceneRegistry,
 * belong to the current Runtime. Constructing a Runtime makes it current on its thread, and
 * MakeCurrent switches back to an earlier one, so the order of those calls decides whose values
 * are read. RuntimeLocal is tested directly for how starting values pass to new runtimes.
 */
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Engine;

/// <summary>Two runtimes in one process share nothing a scene or a test may change.</summary>
[Collection(nameof(RuntimeIsolationTests))]
public class RuntimeIsolationTests
{
    [Fact]
    public void What_one_runtime_sets_the_other_does_not_see()
    {
        using var a = new Runtime();
        // These writes land in a, the only runtime so far, and must happen before b is created.
        RenderSettings.FogEnd = 42f;
        SceneRegistry.Register("isolation-only-in-a", () => { });
        SceneRegistry.SetBuildTable(new[] { "isolation-only-in-a" });
        SoldierSounds.Lookup = _ => null;
        LevelBuilder.SoldierFactory = null;

        using var b = new Runtime();
        Assert.Same(b, Runtime.Current);
        Assert.Equal(320f, RenderSettings.FogEnd);
        Assert.False(SceneRegistry.Has("isolation-only-in-a"));
        Assert.DoesNotContain("isolation-only-in-a", SceneRegistry.BuildTable);
        Assert.NotNull(SoldierSounds.Lookup("pickup"));
        Assert.NotNull(LevelBuilder.SoldierFactory);

        a.MakeCurrent();
        Assert.Equal(42f, RenderSettings.FogEnd);
        Assert.True(SceneRegistry.Has("isolation-only-in-a"));
        Assert.Null(SoldierSounds.Lookup("pickup"));
        Assert.Null(LevelBuilder.SoldierFactory);
    }

    [Fact]
    public void Runtimes_on_two_threads_each_see_their_own_as_current()
    {
        using var step = new Barrier(2);
        var seen = new Runtime[2];
        var made = new Runtime[2];
        var fog = new float[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            made[i] = new Runtime();
            // The first wait ensures both runtimes exist before either thread writes, and the
            // second that both have written before either reads. A shared value would then show up
            // in both threads.
            step.SignalAndWait();
            RenderSettings.FogStart = i + 1;
            step.SignalAndWait();
            seen[i] = Runtime.Current;
            fog[i] = RenderSettings.FogStart;
            made[i].Dispose();
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(made[i], seen[i]);
            Assert.Equal(i + 1, fog[i]);
        }
    }

    [Fact]
    public void A_value_set_before_any_runtime_runs_is_where_a_new_runtime_starts()
    {
        var local = new RuntimeLocal<int>(() => 7);
        Assert.Equal(7, local.Value);
        using (new Runtime()) Assert.Equal(7, local.Value);
        local.Value = 9;
        using var r = new Runtime();
        Assert.Equal(9, local.Value);
        local.Value = 11;
        // For(null) reads the value held outside any runtime, which the write of 11 inside r
        // leaves at 9.
        Assert.Equal(9, local.For(null));
    }
}
