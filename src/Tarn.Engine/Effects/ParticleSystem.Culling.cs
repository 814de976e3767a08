using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Effects;

/// <summary>
/// Off-screen pausing for systems set to <see cref="ParticleCullingMode.PauseWhenInvisible"/>: a looping,
/// emitting system whose particles cannot reach the main camera's view is not simulated; the time it
/// missed is kept, and the system catches up in one step the moment it can be seen again (or before any
/// call that changes its state), so what comes into view is what steady emission would show there.
/// A system that could end (not looping, or no longer emitting) always simulates, so its end comes on time.
/// </summary>
public sealed partial class ParticleSystem
{
    private bool _culled;
    private float _missedTime;
    private Matrix4x4 _culledPlacement;
    private int _culledVersion;
    private Bounds _culledBounds;

    /// <summary>True while the system is left unsimulated because it is out of view.</summary>
    public bool IsCulled => _culled;

    /// <summary>
    /// Decides, with the view as it will be drawn this frame, whether the next frames may skip this
    /// system; catches it up when it may be seen. <paramref name="planes"/> empty: no camera, no culling.
    /// </summary>
    internal void UpdateCulling(ReadOnlySpan<Plane> planes)
    {
        if (planes.IsEmpty || CullingMode != ParticleCullingMode.PauseWhenInvisible || !_playing || !_emitting || _paused || !Looping)
        {
            CatchUp();
            return;
        }
        var t = Transform;
        if (!_culled || !t.WorldUnchangedSince(_culledVersion))
        {
            var placement = t.LocalToWorld;
            // particles left behind in the world by an emitter that moved are not where a catch-up would put them
            if (_culled && SimulationSpace == SimulationSpace.World && placement != _culledPlacement)
            {
                CatchUp();
                return;
            }
            // the reach is worked out from the settings as the system leaves the view and kept while it stays out
            _culledPlacement = placement;
            _culledVersion = t.WorldVersion;
            _culledBounds = ReachBounds(placement);
        }
        if (Camera.IsVisible(planes, _culledBounds))
        {
            CatchUp();
            return;
        }
        _culled = true;
    }

    /// <summary>Simulates the time missed while out of view, in one step.</summary>
    private void CatchUp()
    {
        if (!_culled) return;
        _culled = false;
        float missed = _missedTime;
        _missedTime = 0f;
        if (!(missed > 0f)) return;
        EnsureCapacity();
        // what was emitted more than a lifetime ago has died: start from a little over the last lifetime's
        // worth, so the oldest of those still alive are there too (spawned already too old, they are dropped)
        float window = MathF.Max(StartLifetime.Min, StartLifetime.Max) + 0.25f;
        if (missed > window)
        {
            _count = 0;
            float duration = Duration;
            if (duration > 0f)
            {
                _cycleTime = (_cycleTime + (missed - window)) % duration;
                _firstStep = false;
            }
            missed = window;
        }
        Step(missed);
    }

    /// <summary>A world box no particle of the system can leave at this placement, from its settings (not its live particles).</summary>
    private Bounds ReachBounds(in Matrix4x4 placement)
    {
        float shape = Shape switch
        {
            ParticleShape.Point => 0f,
            ParticleShape.Box => (ShapeBoxSize * 0.5f).Length(),
            _ => MathF.Abs(ShapeRadius),
        };
        float life = MathF.Max(StartLifetime.Min, StartLifetime.Max);
        float speed = MathF.Max(MathF.Abs(StartSpeed.Min), MathF.Abs(StartSpeed.Max));
        // a generous bound on the gravity term of both the frame steps and a newborn's catch-up
        float fall = Gravity * MathF.Abs(GravityModifier) * life * life;
        float size = MathF.Max(MathF.Abs(StartSize.Min), MathF.Abs(StartSize.Max)) * MaxAbs(SizeOverLifetime) * 0.5f;
        // the placement's largest axis scales both local positions and, in world space, the spawn shape
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(placement.M11, placement.M12, placement.M13).LengthSquared(),
            new Vector3(placement.M21, placement.M22, placement.M23).LengthSquared()),
            new Vector3(placement.M31, placement.M32, placement.M33).LengthSquared()));
        if (SimulationSpace == SimulationSpace.World) scale = MathF.Max(scale, 1f);
        float reach = (shape + speed * life + fall + size) * scale;
        return new Bounds(placement.Translation, new Vector3(2f * reach));
    }

    private static float MaxAbs(Curve? curve)
    {
        if (curve?.Keys is not { Length: > 0 } keys) return 1f;
        float m = 0f;
        foreach (var k in keys) m = MathF.Max(m, MathF.Abs(k.Value));
        return m;
    }
}
