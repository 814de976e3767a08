/*
 * Checks when a looping particle system is skipped out of the camera's view and how its missed
 * time is made up. NewSystem gives each system the same values and seed, so a twin set to always
 * simulate can serve as the measure for time, particle count and ages. The tests step the host by
 * whole frames until the system has settled, change one thing, such as the camera's direction, the
 * emitter's place or its stopping, and then read IsCulled and the particles.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Effects;
using Tarn.Engine.Rendering;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

/// <summary>Systems set to pause out of view: skipped while the camera cannot see them, caught up before they are drawn.</summary>
public class ParticleCullingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Emitting 20 particles a second that live one second leaves about 20 alive, born 0.05 s
    /// apart; the limits in the tests come from these numbers. The setup runs after the defaults,
    /// so it can override them before the live copy is made.
    /// </summary>
    private static ParticleSystem NewSystem(Vector3 at, Action<ParticleSystem>? setup = null, ParticleCullingMode mode = ParticleCullingMode.PauseWhenInvisible)
    {
        var t = SceneObject.CreateTemplate("ps");
        var ps = t.AddComponent<ParticleSystem>();
        ps.CullingMode = mode;
        ps.EmissionRate = 20f;
        ps.StartLifetime = 1f;
        ps.StartSpeed = 0.5f;
        ps.ShapeRadius = 0.2f;
        ps.RandomSeed = 7;
        setup?.Invoke(ps);
        var clone = EngineObject.Instantiate(t).GetComponent<ParticleSystem>()!;
        clone.Transform.Position = at;
        return clone;
    }

    /// <summary>A camera at the origin looking along +z (60° high, 16:9).</summary>
    private static Camera NewCamera()
    {
        var so = new SceneObject("cam");
        return so.AddComponent<Camera>();
    }

    private static readonly Vector3 Ahead = new(0f, 0f, 10f), Behind = new(0f, 0f, -10f);

    /// <summary>
    /// The test compares these texts literally to choose its setup, so a reworded text must be
    /// changed there too, or the case falls back to a plain looping emitter behind the camera.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "looping, emitting, behind the camera", true },
        { "in front of the camera", false },
        { "near enough behind that its particles can reach the view", false },
        { "set to always simulate", false },
        { "not looping", false },
        { "no camera in the world", false },
        { "stopped: its last particles must die on time", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyALoopingEmitterWhoseParticlesCannotReachTheViewIsSkipped(string situation, bool skipped)
    {
        var host = NewHost(Frame);
        if (situation != "no camera in the world") NewCamera();
        // A particle gets at most about 0.2 + 0.5 × 1 = 0.7 from its emitter: enough to pass the
        // camera from 0.4 behind it, not from 10 behind.
        var at = situation switch
        {
            "in front of the camera" => Ahead,
            "near enough behind that its particles can reach the view" => new Vector3(0f, 0f, -0.4f),
            _ => Behind,
        };
        var ps = NewSystem(at, p =>
        {
            // Thirty seconds outlast the one second this test runs, so the system is still
            // emitting when it is checked.
            if (situation == "not looping") { p.Looping = false; p.Duration = 30f; }
        }, situation == "set to always simulate" ? ParticleCullingMode.AlwaysSimulate : ParticleCullingMode.PauseWhenInvisible);
        var twin = NewSystem(at, mode: ParticleCullingMode.AlwaysSimulate);
        host.Step(30);
        if (situation.StartsWith("stopped")) { ps.Stop(); twin.Stop(); }
        host.Step(30);

        Assert.Equal(skipped, ps.IsCulled);
        // a skipped system keeps what it had; one that is not skipped runs exactly like the twin
        if (skipped) Assert.NotEqual(twin.Time, ps.Time);
        else
        {
            Assert.Equal(twin.ParticleCount, ps.ParticleCount);
            Assert.Equal(twin.Time, ps.Time);
        }
    }

    [Theory]
    [InlineData(0.3f)]   // away for less than a lifetime: the particles it had age on
    [InlineData(5.25f)]  // away for many lifetimes and cycles
    public void ComingIntoViewItIsCaughtUpInTheSameFrame_LookingLikeSteadyEmission(float secondsAway)
    {
        var host = NewHost(Frame);
        var camera = NewCamera();
        var ps = NewSystem(Behind, p => p.Duration = 2f);
        var twin = NewSystem(Behind, p => p.Duration = 2f, ParticleCullingMode.AlwaysSimulate);
        // 1.5 s is longer than a lifetime, so emission is steady before the time away begins.
        host.Step(90);
        // Rounded, because the division may land just under a whole number and the cast alone
        // would lose a frame; 0.3 s gives 18 frames.
        int frames = (int)MathF.Round(secondsAway / Frame);
        host.Step(frames);
        Assert.True(ps.IsCulled);

        // turned round between frames: that frame's drawing already sees the caught-up system
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step();

        Assert.False(ps.IsCulled);
        Assert.Equal(twin.Time, ps.Time, 3);
        Assert.InRange(ps.ParticleCount, twin.ParticleCount - 1, twin.ParticleCount + 1);
        var (youngest, oldest) = AgeSpread(ps);
        var (twinYoungest, twinOldest) = AgeSpread(twin);
        // ages spread over the whole lifetime as steady emission leaves them (one emission interval apart at most)
        Assert.InRange(youngest, twinYoungest - 0.05f, twinYoungest + 0.05f);
        Assert.InRange(oldest, twinOldest - 0.05f, twinOldest + 0.05f);
    }

    private static (float Youngest, float Oldest) AgeSpread(ParticleSystem ps)
    {
        // With no particles the result is float.MaxValue and 0, since neither starting value is
        // replaced.
        float youngest = float.MaxValue, oldest = 0f;
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Age, 0f, p.Lifetime);
            youngest = MathF.Min(youngest, p.Age);
            oldest = MathF.Max(oldest, p.Age);
        }
        return (youngest, oldest);
    }

    [Fact]
    public void StoppedWhileOutOfView_ItCatchesUpFirstAndItsParticlesDieWithTheTwins()
    {
        var host = NewHost(Frame);
        NewCamera();
        var ps = NewSystem(Behind);
        var twin = NewSystem(Behind, mode: ParticleCullingMode.AlwaysSimulate);
        host.Step(120);
        Assert.True(ps.IsCulled);
        ps.Stop();
        twin.Stop();
        // No frame runs between Stop and this check, so Stop itself has to end the skipping and
        // make up the missed time.
        Assert.False(ps.IsCulled);
        Assert.InRange(ps.ParticleCount, twin.ParticleCount - 1, twin.ParticleCount + 1);
        // Seventy frames are about 1.17 s, a little over the one-second lifetime, which bounds the
        // wait for the twin's last particle.
        for (int i = 0; i < 70 && twin.ParticleCount > 0; i++) host.Step();
        Assert.Equal(0, twin.ParticleCount);
        // its caught-up particles were born at slightly different moments: within one emission interval
        host.Step(3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void AWorldSpaceEmitterThatMovesIsNotLeftSkipped()
    {
        var host = NewHost(Frame);
        NewCamera();
        var ps = NewSystem(Behind, p => p.SimulationSpace = SimulationSpace.World);
        host.Step(10);
        Assert.True(ps.IsCulled);
        // The new place is still ten units behind the camera, so it is the move and not visibility
        // that ends the skipping.
        ps.Transform.Position = Behind + new Vector3(1f, 0f, 0f);
        host.Step();
        Assert.False(ps.IsCulled);
    }

    [Fact]
    public void ALocalSpaceEmitterCarriedIntoViewIsCaughtUp()
    {
        var host = NewHost(Frame);
        NewCamera();
        var ps = NewSystem(Behind);
        host.Step(120);
        Assert.True(ps.IsCulled);
        ps.Transform.Position = Ahead;
        host.Step();
        Assert.False(ps.IsCulled);
        // A rate of 20 over a one-second life gives 20, or 19 when the oldest has just died and
        // the next is not yet born.
        Assert.InRange(ps.ParticleCount, 19, 20);
    }
}
