/*
 * Steps particle systems in a headless host at 0.1 s a frame, so ages and counts after a number of
 * steps can be worked out by hand. NewSystem builds each system from a template with emission and
 * speed at zero, and a test switches on only what it measures. The tests then read ParticleCount,
 * Particles and the state flags after stepping. Long lifetimes are used where a count should equal
 * everything emitted, since no particle dies in the meantime.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Effects;
using Tarn.Engine.Rendering;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// Rate and speed are zeroed before setup runs, so setup can override them, and what it leaves
    /// alone adds no particles or motion. The clone is returned, not the template.
    /// </summary>
    private static ParticleSystem NewSystem(Action<ParticleSystem> setup, string name = "ps", Transform? parent = null)
    {
        // settings go on a template so PlayOnAwake sees them when the clone is enabled
        var t = SceneObject.CreateTemplate(name);
        var ps = t.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartSpeed = 0f;
        setup(ps);
        return EngineObject.Instantiate(t, parent).GetComponent<ParticleSystem>()!;
    }

    [Fact]
    public void OneShotBurstLivesItsLifetime_ThenTheSystemIsNoLongerAlive()
    {
        var host = NewHost(0.1f);
        var ps = NewSystem(p => { p.Looping = false; p.Duration = 0.5f; p.StartLifetime = 1f; p.Bursts = [new(0f, 5)]; });
        host.Step();
        Assert.Equal(5, ps.ParticleCount);
        host.Step(4); // 0.5 s: emission over
        // Emission ends with the 0.5 s duration, but the system still counts as playing and alive
        // until its 1 s particles are gone.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        Assert.True(ps.IsPlaying);
        host.Step(4); // 0.9 s
        Assert.Equal(5, ps.ParticleCount);
        host.Step(); // 1.0 s: the last ones die
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void StopEmittingLetsLiveParticlesFinish_NoNewOnes()
    {
        var host = NewHost(0.1f);
        var ps = NewSystem(p => { p.EmissionRate = 100f; p.StartLifetime = 0.5f; });
        host.Step(3);
        int before = ps.ParticleCount;
        Assert.True(before > 0);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        // An explicit Stop clears IsPlaying at once, though live particles remain. A system that
        // merely reaches its duration keeps IsPlaying until the last one dies.
        Assert.False(ps.IsPlaying);
        host.Step();
        Assert.True(ps.ParticleCount > 0 && ps.ParticleCount <= before);
        Assert.True(ps.IsAlive());
        // Six steps after the stop make 0.6 s, longer than the 0.5 s lifetime, so even the
        // youngest particle has died.
        host.Step(5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void StopAndClearEndsAtOnce()
    {
        var host = NewHost(0.1f);
        // With a 5 s lifetime no particle can die of age within two steps, so a count of zero must
        // come from the clear.
        var ps = NewSystem(p => { p.EmissionRate = 100f; p.StartLifetime = 5f; });
        host.Step(2);
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void ParticleCountNeverExceedsMaxParticles_EvenWhenLowered()
    {
        var host = NewHost(0.1f);
        // The burst alone asks for 500 and the rate adds 100 a step, so both ways of emitting
        // press against the cap of 50.
        var ps = NewSystem(p => { p.EmissionRate = 1000f; p.StartLifetime = 10f; p.MaxParticles = 50; p.Bursts = [new(0f, 500)]; });
        host.Step(5);
        Assert.Equal(50, ps.ParticleCount);
        ps.MaxParticles = 20;
        // The lower cap is checked after a step, by which time the surplus 30 particles must be
        // gone from both the count and the Particles view.
        host.Step();
        Assert.Equal(20, ps.ParticleCount);
        Assert.Equal(20, ps.Particles.Length);
    }

    [Fact]
    public void RateEmitsThatManyPerSecond_AndLoopingBurstsRepeatEachCycle()
    {
        var host = NewHost(0.1f);
        // Ten steps of 0.1 s at 10 a second give 10 particles, and none dies within the 100 s
        // lifetime.
        var rate = NewSystem(p => { p.EmissionRate = 10f; p.StartLifetime = 100f; });
        var bursts = NewSystem(p => { p.Duration = 1f; p.StartLifetime = 100f; p.Bursts = [new(0f, 3), new(0.5f, 1)]; });
        host.Step(10);
        Assert.Equal(10, rate.ParticleCount);
        host.Step(15); // 2.5 s: cycles at 0, 1 and 2, the last one half way
        // The burst of three fires at 0, 1 and 2 s, and the single one at 0.5 and 1.5 s, which
        // makes 11. The one due at 2.5 s lies on the edge of the last step and is not counted yet.
        Assert.Equal(3 * 3 + 2 * 1, bursts.ParticleCount);
    }

    [Fact]
    public void PausingFreezesParticles_PlayResumes()
    {
        var host = NewHost(0.1f);
        // The particles need a speed here; at NewSystem's zero speed their positions would stay
        // the same whether paused or not.
        var ps = NewSystem(p => { p.EmissionRate = 10f; p.StartLifetime = 100f; p.StartSpeed = 1f; });
        host.Step(3);
        ps.Pause();
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        var before = ps.Particles[0].Position;
        int count = ps.ParticleCount;
        host.Step(5);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[0].Position);
        ps.Play();
        host.Step();
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > count);
    }

    [Fact]
    public void PlayOnAwakeOffWaitsForPlay()
    {
        var host = NewHost(0.1f);
        var ps = NewSystem(p => { p.PlayOnAwake = false; p.EmissionRate = 10f; });
        host.Step(3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        ps.Play();
        host.Step(3);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void SameSeedSameParticles_OtherSeedOthers()
    {
        var host = NewHost(0.1f);
        // The speed range and the sphere shape both leave something to chance, so a different seed
        // has a way to show in the positions.
        void Setup(ParticleSystem p, uint seed) { p.RandomSeed = seed; p.EmissionRate = 20f; p.StartSpeed = new FloatRange(1f, 3f); p.Shape = ParticleShape.Sphere; }
        var a = NewSystem(p => Setup(p, 7));
        var b = NewSystem(p => Setup(p, 7));
        var c = NewSystem(p => Setup(p, 8));
        host.Step(5);
        Assert.Equal(a.Particles.ToArray().Select(p => p.Position), b.Particles.ToArray().Select(p => p.Position));
        Assert.NotEqual(a.Particles.ToArray().Select(p => p.Position), c.Particles.ToArray().Select(p => p.Position));
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void WorldSpaceParticlesStayWhenTheObjectMoves(SimulationSpace space, float expectedX)
    {
        var host = NewHost(0.1f);
        // A point shape at zero speed leaves the particle where it was born, so only the
        // simulation space decides its final x: 0 if it stays in the world, 10 if it follows the
        // object.
        var ps = NewSystem(p => { p.SimulationSpace = space; p.Shape = ParticleShape.Point; p.StartLifetime = 10f; p.Bursts = [new(0f, 1)]; });
        host.Step();
        ps.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        // Particle positions are given in simulation space and must pass through this matrix
        // before they are compared with world coordinates.
        var world = Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        Assert.Equal(expectedX, world.X, 3);
    }

    [Fact]
    public void GravityAndOverLifetimeCurvesShapeParticles()
    {
        var host = NewHost(0.1f);
        var ps = NewSystem(p =>
        {
            p.GravityModifier = 1f; p.StartLifetime = 2f; p.StartSize = 2f; p.StartColor = Color.Red;
            // The curves scale the start values. At half life the size is 2 × 0.5 = 1 and the
            // alpha 1 × 0.5, while fading white leaves the red channel at 1.
            p.SizeOverLifetime = Curve.Linear(1f, 0f);
            p.ColorOverLifetime = Gradient.FadeOut(Color.White);
            p.Bursts = [new(0f, 1)];
        });
        host.Step(10); // born at the start of the first frame: 1 s old, half its life
        var q = ps.Particles[0];
        // One second of gravity at a modifier of 1 gives 9.81 units a second downwards.
        Assert.Equal(-9.81f, q.Velocity.Y, 3);
        Assert.Equal(1f, q.Size, 3);
        Assert.Equal(0.5f, q.Color.A, 3);
        Assert.Equal(1f, q.Color.R, 3);
    }

    [Fact]
    public void StopAndAliveReachChildren()
    {
        var host = NewHost(0.1f);
        // The parent emits nothing itself, so once stopped it can be alive only through its
        // child's particles.
        var parent = NewSystem(p => { p.StartLifetime = 0.2f; });
        var child = NewSystem(p => { p.EmissionRate = 50f; p.StartLifetime = 0.5f; }, "child", parent.Transform);
        host.Step(3);
        parent.Stop();
        Assert.False(child.IsEmitting);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
        // 0.6 s outlasts the child's 0.5 s lifetime, so nothing is left in either system.
        host.Step(6);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void SteadyStateSimulationAllocatesNothing()
    {
        var host = NewHost(0.1f);
        var ps = NewSystem(p =>
        {
            p.EmissionRate = 200f; p.StartLifetime = 1f; p.GravityModifier = 0.3f; p.Shape = ParticleShape.Cone;
            p.SizeOverLifetime = Curve.Linear(1f, 2f); p.ColorOverLifetime = Gradient.FadeOut(Color.White); p.Bursts = [new(0.5f, 10)];
        });
        // Runs 2 s first, twice the particle lifetime, so births and deaths balance and one-time
        // allocations are over before measuring starts.
        host.Step(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Simulate directly, so that allocations by the host's frame do not enter the count,
        // which covers this thread alone.
        for (int i = 0; i < 200; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: at 200 a second with 1 s lives, about 200 particles
        // should have been simulated.
        Assert.True(ps.ParticleCount > 100);
    }
}
