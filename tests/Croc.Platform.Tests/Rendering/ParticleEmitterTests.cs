/*
 * Checks a particle emitter's life cycle, emission counts, motion, coordinate space and memory
 * use. The tests drive Simulate themselves, mostly through Run in steps of 0.05 seconds, so the
 * results do not hang on frame time. Emitter builds the component with its variances at zero and a
 * fixed seed, which makes exact counts and positions possible.
 */
using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Croc.TestKit;

namespace Croc.Platform.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    private const float Step = 0.05f;

    /// <summary>
    /// The setup action runs after the fixed values, so a test may override them, and before the
    /// component is added, so the emitter joins its object fully configured.
    /// </summary>
    private static ParticleEmitter Emitter(TestWorld t, Action<ParticleEmitter> setup, Vector3 at = default)
    {
        var e = new ParticleEmitter { LifetimeVariance = 0f, SpeedVariance = 0f, Seed = 7 };
        setup(e);
        GameObject g = t.World.Create("Fx", at, Quaternion.Identity);
        return g.AddComponent(e);
    }

    private static void Run(ParticleEmitter e, float seconds)
    {
        // The small margin absorbs rounding in the summed steps; without it a sum just under the
        // target would bring one step too many.
        for (float s = 0f; s < seconds - 1e-4f; s += Step) e.Simulate(Step);
    }

    [Fact]
    public void ABurst_ComesAtTheFirstStepAfterSwitchingOn_AndEveryParticleDiesAtItsLifetime()
    {
        using var t = new TestWorld();
        // The lifetime of 0.475 falls between two steps, so rounding cannot decide whether a
        // particle is still alive: eight more steps keep all ten, and two more end them.
        ParticleEmitter e = Emitter(t, e => { e.Burst = 10; e.Lifetime = 0.475f; });
        Assert.Equal(0, e.Count);
        // Nothing is alive yet, but the burst is still to come, so the emitter does not count as
        // done.
        Assert.False(e.Done);
        e.Simulate(Step);
        Assert.Equal(10, e.Count);
        Run(e, 0.4f);
        Assert.Equal(10, e.Count);
        Run(e, 0.1f);
        Assert.Equal(0, e.Count);
        Assert.True(e.Done);

        // Switched off and on again: a fresh burst.
        e.GameObject.SetActive(false);
        e.GameObject.SetActive(true);
        e.Simulate(Step);
        Assert.Equal(10, e.Count);
    }

    [Theory]
    [InlineData(20f, float.PositiveInfinity, 1f, 10)] // steady: rate × lifetime alive at once
    [InlineData(20f, 0.25f, 0.3f, 5)] // emission stops after its duration
    [InlineData(100f, float.PositiveInfinity, 0.1f, 8)] // the buffer is full: the rest are dropped
    public void SteadyEmission_KeepsRateTimesLifetimeAlive_WithinDurationAndCapacity(float rate, float duration, float seconds, int alive)
    {
        using var t = new TestWorld();
        // At 20 a second one particle comes each step, and 20 times 0.475 is 9.5, so ten are alive
        // at once. The row expecting 8 also gets a capacity of 8: at 100 a second two steps offer
        // ten, and two are dropped.
        ParticleEmitter e = Emitter(t, e => { e.Rate = rate; e.Duration = duration; e.Lifetime = 0.475f; e.Capacity = alive == 8 ? 8 : 64; });
        Run(e, seconds);
        Assert.Equal(alive, e.Count);
        Assert.Equal(duration > seconds, e.Emitting);
        Assert.True(e.Count <= e.Capacity);
    }

    [Fact]
    public void AFullBuffer_TakesNoMore()
    {
        using var t = new TestWorld();
        ParticleEmitter e = Emitter(t, e => { e.Capacity = 4; e.Lifetime = 1f; });
        // Emit returns how many particles it really added, not how many were asked for.
        Assert.Equal(4, e.Emit(9));
        Assert.Equal(0, e.Emit(1));
        Assert.Equal(4, e.Count);
    }

    [Fact]
    public void Particles_LeaveAlongTheCone_FallByGravity_AndChangeSizeAndColourOverLife()
    {
        using var t = new TestWorld();
        ParticleEmitter e = Emitter(t, e =>
        {
            e.Lifetime = 1f;
            e.Speed = 4f;
            e.ConeAngle = 0f;
            e.Direction = Vector3.UnitX;
            e.Gravity = 2f;
            e.StartSize = 1f;
            e.EndSize = 3f;
            e.StartColor = Color.White;
            e.EndColor = Color.Black.WithAlpha(0f);
        }, new Vector3(0f, 5f, 0f));
        e.Emit(1);
        Run(e, 0.5f);
        Particle p = e.Particles[0];
        Assert.Equal(2f, p.Position.X, 2);
        // The exact fall is 0.25, to 4.75. Moving in steps gives a slightly different figure,
        // depending on whether speed or position is updated first, and the range admits both.
        Assert.InRange(p.Position.Y, 4.7f, 4.8f); // about half g t² lower
        // Half way through life the size is midway between 1 and 3. Dividing by the particle's own
        // Scale takes its individual factor out.
        Assert.Equal(2f, e.SizeOf(p) / p.Scale, 3);
        Assert.Equal(0.5f, e.ColorOf(p).R, 3);
        Assert.Equal(0.5f, e.ColorOf(p).A, 3);

        // Every direction of a wide cone stays within it.
        e.Simulate(1f);
        e.ConeAngle = 30f;
        e.Gravity = 0f;
        e.Emit(20);
        // For unit vectors the dot product is the cosine of the angle between them, so staying
        // within 30 degrees of the axis means at least about 0.866. The small margin is for
        // rounding.
        foreach (Particle q in e.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(q.Velocity), Vector3.UnitX) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
    }

    [Fact]
    public void WorldParticlesStayBehind_LocalOnesMoveWithTheEmitter()
    {
        using var t = new TestWorld();
        ParticleEmitter world = Emitter(t, e => { e.Speed = 0f; e.Lifetime = 5f; });
        ParticleEmitter local = Emitter(t, e => { e.Speed = 0f; e.Lifetime = 5f; e.WorldSpace = false; });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(3f, 0f, 0f);
        local.Transform.Position = new Vector3(3f, 0f, 0f);
        // Both emitters were moved after emitting and without a step, so a local particle's place
        // is worked out from the transform at the moment of asking.
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(3f, 0f, 0f), local.WorldPosition(local.Particles[0]));
    }

    [Fact]
    public void AfterWarmUp_EmittingAndStepping_AllocateNothing()
    {
        using var t = new TestWorld();
        ParticleEmitter e = Emitter(t, e => { e.Rate = 200f; e.Burst = 10; e.Capacity = 64; e.Lifetime = 0.3f; e.Gravity = 9f; e.Drag = 1f; e.SpawnRadius = 1f; });
        // One second of warm-up lets one-time allocations happen before the count is taken.
        Run(e, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            e.Simulate(Step);
            if (i % 10 == 0) e.Emit();
            // Reading the particles is measured as well, so walking Particles and the colour, size
            // and position queries must not allocate either. For the same reason nothing is
            // asserted inside the loop.
            foreach (Particle p in e.Particles) _ = e.ColorOf(p).A + e.SizeOf(p) + e.WorldPosition(p).X;
        }
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(e.Count, 1, 64);
    }
}
