/*
 * Plays small particle effects on the fixture's loop and checks their counts, life and appearance
 * against simple arithmetic. Burst builds each system with a single burst at time zero, a fixed
 * lifetime and a 0.2 s cycle, and tests then change what they need before calling Play. Time moves
 * only through Run or Loop.Step, so a check placed straight after Play sees what Play did by
 * itself. The last test also measures the bytes allocated on the current thread.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Tests.Support;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : LoopFixture
{
    private static ParticleSystem Burst(string name, float lifetime, int count = 10, bool playOnAwake = false)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        // Equal minimum and maximum take the spread out of the lifetime, so a burst's particles
        // all die at the same age.
        ps.StartLifetimeMin = ps.StartLifetimeMax = lifetime;
        ps.Bursts = new List<ParticleBurst> { new(0f, count) };
        ps.Duration = 0.2f;
        return ps;
    }

    [Fact]
    public void Burst_LivesForItsLifetime_ThenTheSystemIsNotAlive()
    {
        var ps = Burst("Impact", 0.5f);
        Assert.False(ps.IsAlive());
        ps.Play();
        // No frame has run yet: Play itself emits the burst set at time zero.
        Assert.Equal(10, ps.ParticleCount);
        // 0.3 s is past the 0.2 s cycle but short of the 0.5 s lifetime, so emission has ended
        // while the particles live on. The next Run reaches 0.6 s and they are gone.
        Run(0.3);
        Assert.True(ps.IsAlive());
        Assert.False(ps.IsEmitting); // the 0.2 s cycle is over
        Run(0.3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void IsAlive_WithChildren_CountsChildEffects()
    {
        var parent = Burst("Explosion", 0.1f, count: 1);
        var child = Burst("Smoke", 1f);
        child.Transform.SetParent(parent.Transform, false);
        parent.Play(); // plays the child too
        // At 0.5 s the parent's particle (0.1 s) is dead and the child's (1 s) are not, so only
        // the answer that includes children is true. At 1.1 s both are done.
        Run(0.5);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
        Run(0.6);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Stop_EndsEmission_AndClearRemovesParticlesAtOnce()
    {
        // The empty burst leaves RateOverTime as the only source, and looping carries emission
        // past the 0.2 s cycle. 60 per second for 0.5 s gives about 30 particles. With a 2 s
        // lifetime none dies during the test, so the count after Stop must hold exactly.
        var ps = Burst("Fountain", 2f, count: 0);
        ps.Loop = true;
        ps.RateOverTime = 60f;
        ps.Play();
        Run(0.5);
        Assert.InRange(ps.ParticleCount, 25, 35);
        ps.Stop();
        int left = ps.ParticleCount;
        Run(0.2);
        Assert.Equal(left, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void ColourAndSize_ChangeOverLife()
    {
        var ps = Burst("Spark", 1f, count: 1);
        ps.StartColor = Color.White;
        ps.EndColor = Color.Clear;
        ps.EndSizeMultiplier = 0f;
        ps.StartSizeMin = ps.StartSizeMax = 0.4f;
        ps.StartSpeedMin = ps.StartSpeedMax = 2f;
        ps.Play();
        // Half of the 1 s life: alpha falls from 1 to about 0.5, size from 0.4 to about 0.2, and
        // speed 2 covers about 1 unit.
        Run(0.5);
        var p = ps.Particles[0];
        Assert.InRange(ps.ColorAt(p).a, 0.45f, 0.55f);
        Assert.InRange(ps.SizeAt(p), 0.18f, 0.22f);
        Assert.InRange(Vector3.Distance(p.Position, ps.Transform.Position), 0.9f, 1.2f);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled()
    {
        var ps = Burst("Respawn", 0.5f, playOnAwake: true);
        // No frame is stepped before this check, so the system must count as alive ahead of its
        // first update.
        Assert.True(ps.IsAlive());
    }

    [Fact]
    public void Play_WithChildren_FindsChildrenAddedSince_AndAWarmEffectAllocatesNothing()
    {
        var hit = Burst("Hit", 0.1f, count: 4);
        var spark = Burst("Spark", 0.1f, count: 3);
        spark.Transform.SetParent(hit.Transform, false);
        hit.Play();
        Assert.Equal(3, spark.ParticleCount);
        hit.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, spark.ParticleCount);

        // Dust joins after hit has already played once, so the next Play must notice the changed
        // children.
        var dust = Burst("Dust", 0.1f, count: 2);
        dust.Transform.SetParent(hit.Transform, false);
        hit.Play();
        Assert.Equal(2, dust.ParticleCount);
        hit.Play(withChildren: false);
        // Clear reaches the children even though the Play just before it left them out.
        hit.Clear();
        Assert.Equal(0, dust.ParticleCount);

        // A punch's impact: played, then cleared and asked about, hit after hit (one clean round of three).
        long allocated = long.MaxValue;
        // The starting long.MaxValue makes the first round run. Only the last round's figure is
        // asserted, so one-time allocations in an earlier round do no harm.
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                hit.Play();
                Loop.Step();
                hit.Pause();
                Assert.True(hit.IsAlive());
                hit.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);

        // A character's impact effect, updated since it was made, plays its first burst (and a second over it)
        // without growing a buffer.
        allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            // Each round needs a new system, because the first play is what is measured. Making it
            // and its first update stay outside the measured span.
            var fresh = Burst("Fresh " + round, 0.5f, count: 12);
            Loop.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            fresh.Play();
            // A plain Stop keeps the living particles, so the second Play adds 12 to the first 12
            // and the count is 24.
            fresh.Stop();
            fresh.Play();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(24, fresh.ParticleCount);
        }
        Assert.Equal(0, allocated);
    }
}
