/*
 * Runs one pooled visual effect through its life. OnCreate gathers the child components and
 * remembers their speeds; each enable then resets the clock and calls Play. OnUpdate adds
 * EmEffectManager.DeltaTime until the clock passes Duration and calls Destroy, which stops the
 * visuals through Finish and hands the effect to EmEffectManager.Remove, directly or from
 * routine_destroy. Remove switches the object off, and the next enable starts the cycle again on
 * the same component arrays.
 */
using Tarn.Engine.Animation;
using Tarn.Engine.Effects;

namespace Tarn;

/// <summary>
/// The root of a visual effect: starts its particles, animators, meshes, trails and lights when
/// enabled, ends after <see cref="Duration"/> of effect time, and finishes gracefully: emission
/// stops, live particles run out, and only then does the effect go back to its pool.
/// </summary>
public class EmEffectBase : Behaviour
{
    /// <summary>Not read; kept for effect templates.</summary>
    public static Dictionary<string, float> _overlap_shake = new();

    /// <summary>Not read; kept for effect templates.</summary>
    public static float _check_time = 0.2f;

    /// <summary>Seconds of effect time before it finishes; 0 or less loops until stopped from outside.</summary>
    public float Duration;

    /// <summary>
    /// Effect time since the last enable; OnUpdate advances it only while Duration is above 0, so
    /// for a looping effect it stays at 0.
    /// </summary>
    protected float _delay;
    protected Vector3 _originScale;
    protected KScheduledEvent? _updateLifeTimeSE;
    protected bool _pause;
    protected ParticleSystem[]? _particle_systems;
    protected ParticleCullingMode[] _cull_modes = [];
    /// <summary>
    /// Same order and length as _particle_systems. Play multiplies from these saved values, so the
    /// time scale does not compound over reuses: a speed of 2 at a TimeScale of 0.5 gives 1 on
    /// every play.
    /// </summary>
    protected float[] _origin_ps_simulate_speed = [];
    protected MeshRenderer[] _mesh_renderers = [];
    protected TrailRenderer[] _trail_renderers = [];
    protected Light[] _lights = [];
    protected Animator[]? _animators;
    protected float[] _origin_anim_speeds = [];
    protected bool _destroy;
    protected Routine? _destroy_routine;

    public bool IsLoop => Duration <= 0f;

    /// <summary>
    /// Also true after Stop, not just after Pause; Play or Continue clears it.
    /// </summary>
    public bool IsPaused => _pause;

    /// <summary>Finishing has begun (cleared when the effect is enabled again).</summary>
    public bool IsDestroying => _destroy;

    public float Elapsed => _delay;

    protected override void OnCreate()
    {
        // A subclass that fills _particle_systems beforehand skips this block and must fill
        // _origin_ps_simulate_speed to the same length, because Play indexes both together.
        if (_particle_systems is null)
        {
            _particle_systems = GetComponentsInChildren<ParticleSystem>();
            _cull_modes = new ParticleCullingMode[_particle_systems.Length];
            for (int i = 0; i < _particle_systems.Length; i++) _cull_modes[i] = _particle_systems[i].CullingMode;
            if (_particle_systems.Length > 0)
            {
                _origin_ps_simulate_speed = new float[_particle_systems.Length];
                for (int i = 0; i < _particle_systems.Length; i++)
                {
                    var ps = _particle_systems[i];
                    _origin_ps_simulate_speed[i] = ps.SimulationSpeed;
                    if (!ps.Exists()) continue;
                    ps.CullingMode = _cull_modes[i];
                    ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
                    ps.Play(false);
                }
            }
        }
        var animators = GetComponentsInChildren<Animator>();
        if (animators.Length == 0)
        {
            _animators = null;
        }
        else
        {
            _animators = animators;
            _origin_anim_speeds = new float[animators.Length];
            for (int i = 0; i < animators.Length; i++) _origin_anim_speeds[i] = animators[i].Speed;
        }
        _trail_renderers = GetComponentsInChildren<TrailRenderer>();
        _mesh_renderers = GetComponentsInChildren<MeshRenderer>();
        _lights = GetComponentsInChildren<Light>();
        _originScale = Transform.LocalScale;
    }

    public virtual void Init() => _delay = 0f;

    /// <summary>
    /// Makes a reused effect fresh: unless _destroy is cleared here, the next Destroy would return
    /// at its guard and the effect would never finish.
    /// </summary>
    protected override void OnEnable()
    {
        Init();
        _destroy = false;
        Play();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        _destroy_routine = null;
    }

    protected override void OnUpdate()
    {
        if (Duration <= 0f) return;
        _delay += EmEffectManager.DeltaTime;
        // The comparison is strict: with a Duration of 1 and steps of 0.25, the effect ends on the
        // fifth update, at 1.25. Later updates call Destroy again while particles run out, and its
        // guard absorbs them.
        if (_delay > Duration) Destroy(false);
    }

    /// <summary>Ends the effect: stopped at once, then back to its pool now (<paramref name="immediate"/>) or once its particles are gone.</summary>
    public virtual void Destroy(bool immediate)
    {
        // The first call decides how the effect ends. Without this guard the repeated calls from
        // OnUpdate would stop and restart the waiting routine each frame.
        if (_destroy) return;
        _destroy = true;
        Finish();
        if (immediate)
        {
            EmEffectManager.Instance?.Remove(this);
            return;
        }
        StopRoutine(_destroy_routine);
        _destroy_routine = StartRoutine(routine_destroy());
    }

    /// <summary>
    /// Checks once a second, so the return to the pool can come up to about a second after the last
    /// particle dies. Without particle systems it does not wait at all.
    /// </summary>
    protected virtual IEnumerator routine_destroy()
    {
        if (_particle_systems is { Length: > 0 })
        {
            while (AnyParticleAlive()) yield return new WaitSeconds(1f);
        }
        _destroy_routine = null;
        EmEffectManager.Instance?.Remove(this);
    }

    private bool AnyParticleAlive()
    {
        foreach (var ps in _particle_systems!)
            if (ps.Exists() && ps.ParticleCount > 0) return true;
        return false;
    }

    /// <summary>Sets every particle system's simulation speed to <paramref name="time_scale"/> itself.</summary>
    public virtual void OnChangeTimeScale(float time_scale)
    {
        if (_particle_systems is null) return;
        foreach (var ps in _particle_systems)
            if (ps.Exists()) ps.SimulationSpeed = time_scale;
    }

    public virtual void Play()
    {
        _pause = false;
        if (_particle_systems is not null)
        {
            for (int i = 0; i < _particle_systems.Length; i++)
            {
                var ps = _particle_systems[i];
                if (!ps.Exists()) continue;
                ps.SimulationSpeed = _origin_ps_simulate_speed[i] * EmEffectManager.TimeScale;
                ps.Play(false);
            }
        }
        if (_animators is not null)
            for (int i = 0; i < _animators.Length; i++)
                if (_animators[i].Exists()) _animators[i].Speed = _origin_anim_speeds[i] * EmEffectManager.TimeScale;
        // Stop switched these renderers and the lights off, so an effect coming back from its pool
        // would stay invisible without this.
        foreach (var r in _mesh_renderers)
            if (r.Exists()) r.Enabled = true;
        foreach (var l in _lights)
            if (l.Exists()) l.Enabled = true;
    }

    public virtual void Pause()
    {
        _pause = true;
        if (_particle_systems is not null)
            foreach (var ps in _particle_systems)
                if (ps.Exists()) ps.Pause(true);
        if (_animators is not null)
            foreach (var a in _animators)
                if (a.Exists()) a.Speed = 0f;
    }

    /// <summary>
    /// Animators were frozen by setting their speed to 0, so the speeds saved in OnCreate are
    /// needed to set them moving again.
    /// </summary>
    public virtual void Continue()
    {
        _pause = false;
        if (_particle_systems is not null)
            foreach (var ps in _particle_systems)
                if (ps.Exists()) ps.Play(true);
        if (_animators is not null)
            for (int i = 0; i < _animators.Length; i++)
                if (_animators[i].Exists()) _animators[i].Speed = _origin_anim_speeds[i];
    }

    /// <summary>No new particles (the live ones run out), meshes and lights off, trails stop.</summary>
    public virtual void Stop()
    {
        _pause = true;
        _updateLifeTimeSE?.Stop();
        if (_particle_systems is not null)
            foreach (var ps in _particle_systems)
            {
                if (!ps.Exists()) continue;
                // Particles must keep ageing even out of the camera's view; a culled system could
                // hold its count above 0 and keep routine_destroy waiting.
                ps.CullingMode = ParticleCullingMode.AlwaysSimulate;
                ps.Stop(true, ParticleStopBehavior.StopEmitting);
            }
        if (_animators is not null)
            foreach (var a in _animators)
                if (a.Exists()) a.Speed = 0f;
        foreach (var r in _mesh_renderers)
            if (r.Exists()) r.Enabled = false;
        foreach (var l in _lights)
            if (l.Exists()) l.Enabled = false;
        foreach (var t in _trail_renderers)
            if (t.Exists()) t.Emitting = false;
    }

    /// <summary>
    /// Destroy ends the visuals through this method, so a subclass can change how an effect
    /// finishes without changing Stop.
    /// </summary>
    public virtual void Finish() => Stop();
}
