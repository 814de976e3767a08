namespace Tarn;

/// <summary>Eases one value toward a target; each step is a fraction of the whole transition.</summary>
public sealed class LerpHelper
{
    private float _time;
    private float _prevValue;
    public float _target;

    public float Value { get; private set; }

    public void SetTarget(float startValue, float target)
    {
        _prevValue = startValue;
        _target = target;
        _time = 0f;
    }

    public float Lerp(float dt)
    {
        _time = Math.Clamp(_time + dt, 0f, 1f);
        Value = _prevValue + (_target - _prevValue) * _time;
        return Value;
    }
}
