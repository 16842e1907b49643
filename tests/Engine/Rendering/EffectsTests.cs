/*
 * Exercises the capped stores of particles, tracers and decals through the static Effects and
 * Decals calls, reading the results back from the EffectsSystem of the runner's runtime. The
 * static calls take no runtime, so each test creates a HeadlessRunner and looks up its system
 * before emitting. Counts read straight after emitting show what was accepted, while stepping
 * frames or calling Advance lets the contents age.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine.Rendering;

public class EffectsTests
{
    [Fact]
    public void Particles_age_in_game_time_so_a_paused_game_freezes_them()
    {
        using var h = new HeadlessRunner();
        var fx = EffectsSystem.For(h.Runtime);
        Effects.Smoke(Vector3.Zero);
        int n = fx.ParticleCount;
        Assert.True(n > 0);
        float age = fx.Particles[0].Age;
        // With the time scale at 0 the 30 frames must add no age at all, hence the exact float
        // comparison. The scale goes back to 1 before the 5 seconds of game time in which the
        // smoke has to die out.
        Time.TimeScale = 0f;
        h.Frames(30);
        Assert.Equal(n, fx.ParticleCount);
        Assert.Equal(age, fx.Particles[0].Age);
        Time.TimeScale = 1f;
        h.RunGameSeconds(5f);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void A_full_pool_drops_new_particles_instead_of_growing()
    {
        using var h = new HeadlessRunner();
        var fx = EffectsSystem.For(h.Runtime);
        // No frame runs between the calls, so nothing can age out and the count must land exactly
        // on the cap.
        for (int i = 0; i < 2000; i++) Effects.Explosion(new Vector3(i, 0, 0), 3f);
        Assert.Equal(EffectsSystem.MaxParticles, fx.ParticleCount);
        for (int i = 0; i < 500; i++) Effects.Tracer(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(EffectsSystem.MaxTracers, fx.TracerCount);
        h.Frame();
        Assert.False(fx.Emit(new Particle { Life = 1 }) && fx.ParticleCount > EffectsSystem.MaxParticles);
    }

    [Fact]
    public void Decals_keep_the_newest_marks_when_the_ring_is_full()
    {
        using var h = new HeadlessRunner();
        var fx = EffectsSystem.For(h.Runtime);
        // Marks go in at x = 0 to 199. With a capacity of C the survivors must be x = 200 - C to
        // 199, compared as a set so that the order of slots in the ring does not matter.
        for (int i = 0; i < 200; i++) Decals.Add(new Vector3(i, 0, 0), Vector3.UnitY, DecalKind.BulletHole);
        Assert.Equal(Decals.Capacity, Decals.Count);
        var xs = new HashSet<int>();
        foreach (var d in fx.Decals) xs.Add((int)MathF.Round(d.Position.X));
        Assert.Equal(Enumerable.Range(200 - Decals.Capacity, Decals.Capacity).ToHashSet(), xs);
        // Lifted off the surface along its normal so it does not flicker into it.
        Assert.True(fx.Decals[0].Position.Y > 0f);
        Decals.Clear();
        Assert.Equal(0, Decals.Count);
    }

    [Fact]
    public void Loading_a_scene_clears_smoke_tracers_and_marks()
    {
        using var h = new HeadlessRunner();
        SceneRegistry.Register("EffectsEmpty", () => { });
        var fx = EffectsSystem.For(h.Runtime);
        Effects.Smoke(Vector3.Zero);
        Effects.Tracer(Vector3.Zero, Vector3.One);
        Decals.Add(Vector3.Zero, Vector3.UnitY, DecalKind.Scorch);
        h.LoadScene("EffectsEmpty");
        Assert.Equal((0, 0, 0), (fx.ParticleCount, fx.TracerCount, fx.DecalCount));
    }

    [Theory]
    [InlineData(ImpactKind.Dust)]
    [InlineData(ImpactKind.Sparks)]
    [InlineData(ImpactKind.Blood)]
    [InlineData(ImpactKind.Wood)]
    public void Impacts_throw_particles_away_from_the_surface(ImpactKind kind)
    {
        using var h = new HeadlessRunner();
        var fx = EffectsSystem.For(h.Runtime);
        // The normal points along +Z with length 2, so the summed Z velocity must come out
        // positive. Single particles may still fly the other way.
        Effects.Impact(new Vector3(0, 1, 0), new Vector3(0, 0, 2), kind);
        Assert.True(fx.ParticleCount > 0);
        float sumZ = 0;
        foreach (var p in fx.Particles) sumZ += p.Velocity.Z;
        Assert.True(sumZ > 0f, $"{kind} sprays into the wall");
    }

    [Fact]
    public void Steady_effects_allocate_nothing_per_frame()
    {
        using var h = new HeadlessRunner();
        var fx = EffectsSystem.For(h.Runtime);
        // Warm up past the JIT's tiering, which allocates on the calling thread while methods are rewritten.
        for (int i = 0; i < 200; i++) { fx.Advance(0.016f); Effects.MuzzleFlash(Vector3.Zero, -Vector3.UnitZ); Effects.Impact(Vector3.Zero, Vector3.UnitY, ImpactKind.Sparks); Decals.Add(Vector3.Zero, Vector3.UnitY, DecalKind.BulletHole); }
        // The best of three passes: the runtime now and then allocates a few hundred bytes on a thread of its own
        // accord (once, not per frame), while anything the effects allocate shows in every pass.
        long least = long.MaxValue;
        // Stops early once a pass allocates nothing, since no later pass could lower the minimum.
        for (int pass = 0; pass < 3 && least != 0; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++)
            {
                Effects.MuzzleFlash(Vector3.Zero, -Vector3.UnitZ);
                Effects.Tracer(Vector3.Zero, new Vector3(0, 0, -50));
                Effects.Impact(new Vector3(0, 0, -50), Vector3.UnitZ, ImpactKind.Dust);
                Effects.Smoke(Vector3.Zero);
                Decals.Add(new Vector3(0, 0, -50), Vector3.UnitZ, DecalKind.BulletHole);
                // Advance is called directly instead of stepping the runner, so allocations made
                // elsewhere in a frame do not enter the count.
                fx.Advance(0.016f);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
