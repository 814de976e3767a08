using System.Numerics;

namespace Tarn.Engine.Tweening;

/// <summary>Eases a float from the value read at start to an end value.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _end;
    private float _start;

    public FloatTween(object? target, Func<float> getter, Action<float> setter, float end, float duration) : base(target, duration)
    {
        _get = getter;
        _set = setter;
        _end = end;
    }

    public float StartValue => _start;
    public float EndValue => _end;

    /// <summary>Rounds every value to a whole number.</summary>
    public bool Snapping { get; set; }

    protected override void Begin() => _start = _get();

    protected override void Apply(float eased, bool end)
    {
        float v = end ? _end : _start + (_end - _start) * eased;
        _set(Snapping ? MathF.Round(v) : v);
    }
}

/// <summary>Turns from the rotation read at start to an end rotation the shortest way.</summary>
public sealed class RotationTween : Tween
{
    private readonly Func<Quaternion> _get;
    private readonly Action<Quaternion> _set;
    private readonly Quaternion _end;
    private Quaternion _start;

    public RotationTween(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) : base(target, duration)
    {
        _get = getter;
        _set = setter;
        _end = Quaternion.Normalize(end);
    }

    protected override void Begin() => _start = _get();

    protected override void Apply(float eased, bool end)
    {
        // Slerp takes the short arc; eases that overshoot (OutBack) keep going past the end a little
        _set(end ? _end : Quaternion.Normalize(Quaternion.Slerp(_start, _end, eased)));
    }
}
