/*
 * Checks ParticleEffect by running it on a headless host, frame by frame. Each test sets up the
 * effect, steps the host once, calls Play, and then reads the live particles or IsPlaying. They
 * cover replay from a seed, the lifetime of a burst, emission by distance, the particle limit,
 * following the object, and reuse of particle pools measured by allocated bytes.
 */
using System.Numerics;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderTestSupport;

namespace Engine.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// Runs one effect on a fresh host with the given seed and returns copies of its particles,
    /// taken before the host is disposed.
    /// </summary>
    private static (Vector3[] Positions, Color[] Colors) Run(int seed, ParticlePreset preset, int frames)
    {
        using var host = Empty(seed);
        var go = new GameObject("fx");
        go.Transform.Position = new Vector3(1, 2, 3);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Preset = preset;
        host.Step();
        fx.Play();
        for (int i = 0; i < frames; i++)
        {
            // The object keeps moving because a trail emits nothing while it stands still.
            go.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        var ps = fx.Particles.ToArray();
        return (ps.Select(p => p.Position).ToArray(), ps.Select(p => p.Color).ToArray());
    }

    [Theory]
    [InlineData(ParticlePreset.Confetti)]
    [InlineData(ParticlePreset.Puff)]
    [InlineData(ParticlePreset.Trail)]
    [InlineData(ParticlePreset.Aura)]
    public void ASeededRunReplaysExactly(ParticlePreset preset)
    {
        var a = Run(7, preset, 20);
        var b = Run(7, preset, 20);
        var c = Run(8, preset, 20);
        Assert.NotEmpty(a.Positions);
        Assert.Equal(a.Positions, b.Positions);
        Assert.Equal(a.Colors, b.Colors);
        // A different seed must give other positions, otherwise an effect that ignored the seed
        // would pass as well.
        Assert.NotEqual(a.Positions, c.Positions);
    }

    [Fact]
    public void ABurstLivesOutItsLifetimeAfterwardsTheEffectIsNotPlaying()
    {
        using var host = Empty();
        var fx = new GameObject("confetti").AddComponent<ParticleEffect>();
        fx.Preset = ParticlePreset.Confetti;
        fx.StartColor = new Color(1, 1, 1, 0.5f);
        host.Step();
        fx.Play();
        // The whole burst exists as soon as Play returns, with no step in between.
        Assert.Equal(fx.BurstCount, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(0.5f, p.Color.A));
        // The particles carry the 0.5 alpha of StartColor, so it is set back to 1 before the
        // colour is looked up.
        Assert.All(fx.Particles.ToArray(), p => Assert.Contains(p.Color.WithAlpha(1f), ParticleEffect.ConfettiColors));

        host.Step(30);
        // Confetti falls: after its rise it comes down under gravity.
        float maxLife = fx.StartLifetime * (1 + fx.Variation);
        // The longest possible life, at 60 frames a second, with 5 frames to spare. A life of 2 s
        // with a variation of 0.25 would give 150 + 5 frames.
        Assert.True(host.RunUntil(() => !fx.IsPlaying, (int)(maxLife * 60) + 5));
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void ATrailEmitsOnlyWhileItMovesAndStopLetsItsDotsFade()
    {
        using var host = Empty();
        var go = new GameObject("car");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Preset = ParticlePreset.Trail;
        host.Step();
        fx.Play();
        host.Step(30);
        Assert.Equal(0, fx.ParticleCount);

        for (int i = 0; i < 10; i++)
        {
            go.Transform.Position += new Vector3(0, 0, 0.2f);
            host.Step();
        }
        // 2 units at 7 dots a unit, spread along the way (world space: they stay behind).
        Assert.InRange(fx.ParticleCount, 13, 14);
        Assert.All(fx.Particles.ToArray(), p => Assert.InRange(p.Position.Z, -0.5f, 2.1f));
        fx.Stop();
        // A trail still playing would emit along this move. The wait that follows outlasts the
        // longest-lived dot by 0.05 s, so a stopped effect must have run empty.
        go.Transform.Position += new Vector3(0, 0, 5f);
        host.StepSeconds(fx.StartLifetime * (1 + fx.Variation) + 0.05f);
        Assert.False(fx.IsPlaying);
    }

    /// <summary>A burst made late (a finish's confetti) takes a pool reserved ahead, or the one a
    /// destroyed burst handed back, instead of allocating its particles as it wakes; and it bursts in full.</summary>
    [Fact]
    public void ABurstTakesAPoolReservedAheadOrHandedBackInsteadOfAllocatingOne()
    {
        using var host = Empty();
        const int max = 900;
        // The size of one full pool, the yardstick for telling a reused pool from a newly
        // allocated one.
        long poolBytes = max * (long)System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>();
        ParticleEffect.ReservePools(1, max);
        host.Step();

        // Counts what this thread allocates from creating the object until Play returns. The size
        // is set before the step, so the effect already has it when it wakes.
        ParticleEffect Burst(int size, out long bytes)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var fx = new GameObject("burst").AddComponent<ParticleEffect>();
            fx.Preset = ParticlePreset.Confetti;
            fx.MaxParticles = size;
            fx.BurstCount = size;
            host.Step();
            fx.Play();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return fx;
        }

        // A small one first: the first burst's own first-time costs are not what is measured.
        EngineObject.Destroy(Burst(8, out _).GameObject);
        host.Step();

        var first = Burst(max, out long firstBytes);
        Assert.Equal(max, first.ParticleCount);
        // Half a pool leaves room for the object and component themselves, while a new pool alone
        // would go over it.
        Assert.True(firstBytes < poolBytes / 2, $"the reserved pool was not used: {firstBytes} B for a {poolBytes} B pool");
        EngineObject.Destroy(first.GameObject);
        // The destroyed burst must have handed its pool back by the end of this step, as the next
        // one is measured right after it.
        host.Step();

        var second = Burst(max, out long secondBytes);
        Assert.Equal(max, second.ParticleCount);
        Assert.True(secondBytes < poolBytes / 2, $"the pool handed back was not used: {secondBytes} B for a {poolBytes} B pool");
    }

    [Fact]
    public void ThePoolNeverGrowsPastMaxParticles()
    {
        using var host = Empty();
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        fx.MaxParticles = 40;
        // At 1000 a second, 20 frames ask for about 333 particles, far more than the 40 allowed.
        fx.RateOverTime = 1000f;
        fx.StartLifetime = 5f;
        fx.Looping = true;
        host.Step();
        fx.Play();
        host.Step(20);
        Assert.Equal(40, fx.ParticleCount);
        // Clearing removes the live particles too, so the effect stops playing at once instead of
        // waiting for them to fade.
        fx.Stop(clear: true);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void AnAuraFollowsItsObject()
    {
        using var host = Empty();
        var go = new GameObject("power");
        var fx = go.AddComponent<ParticleEffect>();
        fx.Preset = ParticlePreset.Aura;
        host.Step();
        fx.Play();
        host.Step(30);
        go.Transform.Position = new Vector3(50, 0, 0);
        host.Step();
        // Without this an aura with no particles would pass the loop below.
        Assert.NotEqual(0, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            // Aura positions are relative to Origin, so particles born before the jump to x = 50
            // must have moved along with the object.
            var world = fx.Origin + p.Position;
            Assert.InRange(world.X, 48f, 52f);
        }
    }
}
