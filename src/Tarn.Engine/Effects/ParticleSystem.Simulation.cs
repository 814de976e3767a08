/*
 * Moves a particle system forward in time. Simulate, called from OnUpdate, scales the time and
 * either banks it while the system is culled or hands it to Step, which CatchUp also calls to
 * spend the banked time at once. Step ages and moves the live particles, then walks the emission
 * cycle, where bursts and the steady rate both end in Spawn. Live particles fill the front of
 * _particles up to _count, and EnsureCapacity runs before each step so that the array matches
 * MaxParticles.
 */
using System.Numerics;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Effects;

public sealed partial class ParticleSystem
{
    private const float Gravity = 9.81f;
    private const int MaxCyclesPerStep = 64;
    private bool _firstStep;
    private bool _warnedSettings;

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds (scaled by <see cref="SimulationSpeed"/>).</summary>
    public void Simulate(float deltaTime)
    {
        if (_paused) return;
        float dt = deltaTime * SimulationSpeed;
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // time.
        if (!(dt > 0f) || float.IsInfinity(dt)) return;
        if (_culled)
        {
            // Banked after scaling by SimulationSpeed, so CatchUp can pass the sum straight to
            // Step.
            _missedTime += dt;
            return;
        }
        EnsureCapacity();
        Step(dt);
    }

    /// <summary>One step of <paramref name="dt"/> seconds of the system's own time.</summary>
    private void Step(float dt)
    {
        // Ageing comes before emission because Spawn already gives newborns their share of this
        // step; the other order would count it twice.
        Age(dt);
        if (_emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0) _playing = false; // a one-shot ends with its last particle
    }

    /// <summary>
    /// Reallocates only when the clamped MaxParticles differs from the array length. Shrinking
    /// drops the live particles at the highest indices.
    /// </summary>
    private void EnsureCapacity()
    {
        int max = Math.Clamp(MaxParticles, 0, ParticleLimit);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void Age(float dt)
    {
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        // Local particles are stored in the object's axes, so world-down gravity is turned into
        // them to keep pulling down when the object is tilted.
        if (SimulationSpace == SimulationSpace.Local && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        var size = SizeOverLifetime;
        var color = ColorOverLifetime;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // order does not matter for drawing; move the last one here
                ps[i] = ps[--_count];
                // The particle just moved into this slot has not been aged yet, so the index steps
                // back to visit it.
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            Shade(ref p, size, color);
        }
    }

    private static void Shade(ref Particle p, Curve? size, Gradient? color)
    {
        float t = p.NormalizedAge;
        p.Size = size is null ? p.StartSize : p.StartSize * size.Evaluate(t);
        p.Color = color is null ? p.StartColor : p.StartColor * color.Evaluate(t);
    }

    /// <summary>
    /// Splits the step at cycle ends. With a duration of 5, a cycle time of 4.9 and dt 0.3, it
    /// emits for 4.9 to 5 with 0.2 remaining, then for 0 to 0.2 of the next cycle if looping.
    /// </summary>
    private void EmitOver(float dt)
    {
        float duration = Duration;
        if (!(duration > 0f))
        {
            if (!_warnedSettings) Log.Error($"Particle system on '{Name}' has a duration of {duration}; it emits nothing.");
            _warnedSettings = true;
            _emitting = false;
            return;
        }
        float remaining = dt;
        // The cap bounds the work when the duration is tiny compared with dt; time left after it
        // emits nothing.
        for (int cycles = 0; remaining > 0f && cycles < MaxCyclesPerStep; cycles++)
        {
            float from = _cycleTime;
            float to = MathF.Min(from + remaining, duration);
            float used = to - from;
            remaining -= used;
            // particles born part way through the step have already lived the rest of it
            FireBursts(from, to, includeFrom: _firstStep || from == 0f, later: remaining);
            _firstStep = false;

            // The fraction carries over between steps: at rate 10 and 0.016 s steps, each adds
            // 0.16, so the seventh reaches 1.12, emits one and keeps 0.12.
            _emitCarry += MathF.Max(EmissionRate, 0f) * used;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            // Spreads births evenly over the piece: 4 particles over 0.1 s with nothing remaining
            // get ages 0.075, 0.05, 0.025 and 0.
            if (n > 0) Spawn(n, remaining + used * (n - 1f) / n, remaining);

            _cycleTime = to;
            if (to < duration) break;
            if (!Looping) { _emitting = false; return; }
            _cycleTime = 0f;
            _firstStep = true;
        }
    }

    private void FireBursts(float from, float to, bool includeFrom, float later)
    {
        foreach (var b in Bursts)
        {
            bool after = includeFrom ? b.Time >= from : b.Time > from;
            if (after && b.Time < to)
            {
                float age = to - b.Time + later;
                Spawn(b.Count, age, age);
            }
        }
    }

    private void Spawn(int n) => Spawn(n, 0f, 0f);

    /// <summary>Emits n particles whose ages run from <paramref name="ageFirst"/> to <paramref name="ageLast"/>.</summary>
    private void Spawn(int n, float ageFirst, float ageLast)
    {
        if (n <= 0) return;
        if (!_seeded)
        {
            // Seeding happens once, at the first spawn; later changes to RandomSeed have no
            // effect.
            _seeded = true;
            _rng = new ParticleRandom(RandomSeed != 0 ? RandomSeed : (uint)InstanceId * 2654435761u);
        }
        bool world = SimulationSpace == SimulationSpace.World;
        var t = Transform;
        var size = SizeOverLifetime;
        var color = ColorOverLifetime;
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (!world && g != Vector3.Zero) g = t.InverseTransformDirection(g);
        // When the array is full, the rest of the request is dropped, not queued.
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            float life = StartLifetime.Sample(ref _rng);
            float age = n > 1 ? ageFirst + (ageLast - ageFirst) * i / (n - 1f) : ageFirst;
            // A particle that would already be dead takes no slot, though its lifetime draw still
            // advances the random sequence.
            if (!(life > age)) continue;
            ShapePoint(out var pos, out var dir);
            if (world)
            {
                pos = t.TransformPoint(pos);
                dir = t.TransformDirection(dir);
            }
            ref var p = ref _particles[_count++];
            p.Position = pos;
            p.Velocity = dir * StartSpeed.Sample(ref _rng);
            p.Age = age;
            p.Lifetime = life;
            p.StartSize = StartSize.Sample(ref _rng);
            p.StartColor = StartColor;
            p.Seed = _rng.NextFloat();
            if (age > 0f)
            {
                // One velocity-first step covers the whole age, so gravity shifts the particle by
                // g times age squared, which the fall term in ReachBounds must keep covering.
                p.Velocity += g * age;
                p.Position += p.Velocity * age;
            }
            Shade(ref p, size, color);
        }
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Point:
                pos = Vector3.Zero;
                dir = RandomUnit();
                break;
            case ParticleShape.Sphere:
            {
                var u = RandomUnit();
                // The cube root fills the volume evenly: a draw of 0.125 gives half the radius,
                // which encloses an eighth of the volume.
                float r = MathF.Max(ShapeRadius, 0f) * MathF.Cbrt(_rng.NextFloat());
                pos = u * r;
                dir = u;
                break;
            }
            case ParticleShape.Box:
            {
                var s = ShapeBoxSize;
                pos = new Vector3(_rng.Range(-0.5f, 0.5f) * s.X, _rng.Range(-0.5f, 0.5f) * s.Y, _rng.Range(-0.5f, 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                // a point on the unit disc: it places the particle and tilts its direction alike
                float a = _rng.NextFloat() * MathF.Tau;
                // The square root spreads points evenly over the disc's area; without it they
                // would crowd the centre.
                float k = MathF.Sqrt(_rng.NextFloat());
                float dx = MathF.Cos(a) * k, dy = MathF.Sin(a) * k;
                float r = MathF.Max(ShapeRadius, 0f);
                pos = new Vector3(dx * r, dy * r, 0f);
                // Kept below 90 degrees, where the tangent has no finite value. A particle at the
                // rim tilts by the full angle, one at the centre flies straight along +z.
                float tan = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89.9f) * (MathF.PI / 180f));
                dir = Vector3.Normalize(new Vector3(dx * tan, dy * tan, 1f));
                break;
            }
        }
    }

    private Vector3 RandomUnit()
    {
        // A uniform z with a uniform angle covers the sphere evenly, since slices of equal height
        // have equal surface area.
        float z = _rng.Range(-1f, 1f);
        float a = _rng.NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
