using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Effects;

/// <summary>
/// Emits and simulates particles every frame in the engine; a backend only draws <see cref="Particles"/>.
/// Particles live in a preallocated array of <see cref="MaxParticles"/>, so a running system does not allocate.
/// Playing emits; stopping ends emission (live particles finish unless cleared); pausing freezes everything.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    public const int ParticleLimit = 100_000;

    // ---- settings ----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;

    public FloatRange StartLifetime = 5f;
    public FloatRange StartSpeed = 5f;
    public FloatRange StartSize = 1f;
    public Color StartColor = Color.White;

    /// <summary>Multiplies the start size over the normalised age; none keeps it.</summary>
    public Curve? SizeOverLifetime;

    /// <summary>Multiplies the start colour over the normalised age; none keeps it.</summary>
    public Gradient? ColorOverLifetime;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public ParticleBurst[] Bursts = [];

    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 1f;
    /// <summary>Cone spread in degrees from the object's +z.</summary>
    public float ShapeAngle = 25f;
    public Vector3 ShapeBoxSize = Vector3.One;

    /// <summary>Multiplier of standard gravity (9.81 m/s² down); negative values rise like smoke.</summary>
    public float GravityModifier;
    public SimulationSpace SimulationSpace = SimulationSpace.Local;

    /// <summary>Scales the time the system sees.</summary>
    public float SimulationSpeed = 1f;

    /// <summary>
    /// <see cref="ParticleCullingMode.PauseWhenInvisible"/>: while looping and emitting out of the main camera's
    /// view, the system is not simulated and catches up when it can be seen (see ParticleSystem.Culling.cs).
    /// </summary>
    public ParticleCullingMode CullingMode = ParticleCullingMode.AlwaysSimulate;
    public int MaxParticles = 1000;

    /// <summary>Seed of the system's random numbers; 0 picks one from the instance.</summary>
    public uint RandomSeed;

    // ---- runtime state ----
    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private float _cycleTime;
    private float _emitCarry;
    private bool _seeded;
    private ParticleRandom _rng;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    public int ParticleCount => _count;

    /// <summary>Playing and not paused (a stopped system may still have particles: see <see cref="IsAlive"/>).</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _emitting && !_paused;
    public bool IsPaused => _paused;
    public bool IsStopped => !_playing && !_paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Maps simulation-space positions to the world (identity when simulating in world space).</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == SimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorld;

    public void Play(bool withChildren = true) => ForEach(withChildren, static ps => ps.PlaySelf());

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ForEach(withChildren, static ps => ps.StopSelf(clear: true));
        else ForEach(withChildren, static ps => ps.StopSelf(clear: false));
    }

    public void Pause(bool withChildren = true) => ForEach(withChildren, static ps => ps.PauseSelf());

    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => { ps.CatchUp(); ps._count = 0; });

    /// <summary>True while emitting or while particles remain (in this system or, optionally, any below it).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        CatchUp();
        EnsureCapacity();
        Spawn(Math.Max(count, 0));
    }

    private void PlaySelf()
    {
        CatchUp();
        if (_paused) { _paused = false; if (_playing) return; }
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _firstStep = true;
    }

    private void StopSelf(bool clear)
    {
        CatchUp();
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear) _count = 0;
    }

    private void PauseSelf()
    {
        CatchUp();
        if (_playing || _count > 0) _paused = true;
    }

    private static bool AnyChildAlive(Transform t)
    {
        foreach (var child in t.Children)
        {
            foreach (var c in child.SceneObject.Components)
                if (c is ParticleSystem ps && !ps.IsDestroyed && (ps._emitting || ps._count > 0)) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren) ForEachBelow(Transform, action);
    }

    private static void ForEachBelow(Transform t, Action<ParticleSystem> action)
    {
        foreach (var child in t.Children)
        {
            foreach (var c in child.SceneObject.Components)
                if (c is ParticleSystem ps && !ps.IsDestroyed) action(ps);
            ForEachBelow(child, action);
        }
    }

    protected internal override void OnEnable()
    {
        RenderScene.Of(World!).AddEffect(this);
        if (PlayOnAwake && !_playing && !_paused) PlaySelf();
    }

    protected internal override void OnDisable() => World?.GetSystem<RenderScene>()?.RemoveEffect(this);

    protected internal override void OnUpdate() => Simulate(World!.Clock.DeltaTime);

    /// <summary>The world-space box around the live particles (their sizes included).</summary>
    public Bounds ComputeBounds()
    {
        var toWorld = SimulationToWorld;
        if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var b = new Bounds(Vector3.Transform(_particles[0].Position, toWorld), Vector3.Zero);
        float maxSize = 0f;
        for (int i = 0; i < _count; i++)
        {
            b.Encapsulate(Vector3.Transform(_particles[i].Position, toWorld));
            maxSize = MathF.Max(maxSize, _particles[i].Size);
        }
        b.Extents += new Vector3(maxSize * 0.5f);
        return b;
    }
}
