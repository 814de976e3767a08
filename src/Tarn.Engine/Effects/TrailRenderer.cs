using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Effects;

/// <summary>A point the trail passed, in world space, with the engine time it was laid.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);

/// <summary>
/// Leaves a fading ribbon behind its object: a point every <see cref="MinVertexDistance"/> while
/// <see cref="Emitting"/>, each kept for <see cref="Time"/> seconds. Turning emission off keeps the
/// points already laid until they age out. The points live in a preallocated buffer.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Seconds each point stays.</summary>
    public float Time = 1f;
    public float StartWidth = 0.2f;
    public float EndWidth;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;
    public int MaxPoints = 256;

    private TrailPoint[] _points = [];
    private int _start;
    private int _count;

    /// <summary>Both ends' width at once.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    /// <summary>Oldest first.</summary>
    public ReadOnlySpan<TrailPoint> Points => new(_points, _start, _count);
    public int PointCount => _count;

    /// <summary>Where the newest end of the trail is drawn to: the object while emitting, else the last point.</summary>
    public Vector3 Head => Emitting || _count == 0 ? Transform.Position : _points[_start + _count - 1].Position;

    /// <summary>0 at the head, 1 at a point about to vanish.</summary>
    public float NormalizedAge(in TrailPoint p)
    {
        float now = World?.Clock.Time ?? 0f;
        return Time > 0f ? Math.Clamp((now - p.Time) / Time, 0f, 1f) : 1f;
    }

    public float WidthAt(float normalizedAge) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(normalizedAge, 0f, 1f);
    public Color ColorAt(float normalizedAge) => Color.Lerp(StartColor, EndColor, normalizedAge);

    public void Clear() { _start = 0; _count = 0; }

    protected internal override void OnEnable() => RenderScene.Of(World!).AddEffect(this);

    protected internal override void OnDisable() => World?.GetSystem<RenderScene>()?.RemoveEffect(this);

    // after the frame steps, so the trail sees where things moved to this frame
    protected internal override void OnLateUpdate() => Sample(World!.Clock.Time);

    internal void Sample(float now)
    {
        int max = Math.Clamp(MaxPoints, 2, 65_536);
        if (_points.Length != max) Resize(max);

        while (_count > 0 && now - _points[_start].Time > Time) { _start++; _count--; }
        if (_count == 0) _start = 0;
        if (!Emitting) return;

        var pos = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_start + _count - 1].Position, pos) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length) { _start++; _count--; } // full: the oldest goes first
        if (_start + _count == _points.Length)
        {
            Array.Copy(_points, _start, _points, 0, _count);
            _start = 0;
        }
        _points[_start + _count++] = new TrailPoint(pos, now);
    }

    private void Resize(int max)
    {
        var next = new TrailPoint[max];
        int keep = Math.Min(_count, max);
        Array.Copy(_points, _start + _count - keep, next, 0, keep);
        _points = next;
        _start = 0;
        _count = keep;
    }
}
