namespace Tarn;

/// <summary>An interval counter for code that advances time itself.</summary>
public sealed class TimerHelper
{
    private float _time;
    private readonly float _interval;

    public TimerHelper(float interval) => _interval = interval;

    /// <summary>True when more than one interval has built up; the rest carries over.</summary>
    public bool Advance(float dt)
    {
        _time += dt;
        if (_time <= _interval) return false;
        _time %= _interval;
        return true;
    }

    public float Time => _time;
}
