namespace Tarn;

/// <summary>
/// A call that falls due after a delay of scheduler time, once or repeatedly. It sits in its
/// scheduler's active list while running; pausing queues it for removal at the next step.
/// </summary>
public abstract class KScheduledEvent : IPlayable
{
    private readonly KScheduler _scheduler;
    private bool _pause = true;
    private float _duration;
    private float _currentTime;
    private float _deltaTime;
    private float _timeScale = 1f;
    private bool _repeat;

    // which scheduler's active list holds this event; keeps "is it listed" O(1)
    internal KScheduler? ListedIn;

    protected KScheduledEvent(KScheduler scheduler, float delay)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _duration = delay;
    }

    public KScheduler Scheduler => _scheduler;
    public bool IsPlay => !_pause;
    public bool IsPause => _pause;
    public bool IsRepeat => _repeat;

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public float CurrentTime => _currentTime;
    public float DeltaTime => _deltaTime;
    public float TimeScale => _timeScale;
    public float RemainingTime => _pause ? 0f : _duration - _currentTime;

    /// <summary>Performs the call.</summary>
    public abstract void Execute();

    public void Play()
    {
        _repeat = false;
        updateScheduler(false);
    }

    public void Repeat()
    {
        _repeat = true;
        updateScheduler(false);
    }

    public void Resume() => updateScheduler(false);

    public void Pause() => updateScheduler(true);

    public void Stop()
    {
        updateScheduler(true);
        _currentTime = 0f;
    }

    public void Finish()
    {
        updateScheduler(true);
        _currentTime = 0f;
        _deltaTime = 0f;
        Execute();
    }

    /// <summary>Back to a fresh paused state; the scheduler's lists are left alone.</summary>
    public void Reset()
    {
        _repeat = false;
        _currentTime = 0f;
        _deltaTime = 0f;
        _pause = true;
        _timeScale = 1f;
    }

    public void Reset(float length)
    {
        Reset();
        _duration = length;
    }

    public void ResetTime() => _currentTime = 0f;

    public void SetTime(float time) => _currentTime = MathF.Min(_duration, time);

    public void SetPlaySpeed(float speed) => _timeScale = speed;

    /// <summary>The per-frame advance; the event's own state is updated before each call.</summary>
    public void Advance(float add_time)
    {
        if (_pause) return;
        _deltaTime = _timeScale * add_time;
        _currentTime += _deltaTime;
        if (!_repeat)
        {
            if (_currentTime < _duration) return;
            updateScheduler(true);
            _currentTime = 0f;
            _deltaTime = 0f;
            Execute();
        }
        else if (_duration > 0f)
        {
            // a long frame fires several periods; the call may change the time or the period
            while (_currentTime >= _duration)
            {
                _currentTime -= _duration;
                Execute();
            }
        }
        else
        {
            Execute();
        }
    }

    // acts only on a change of state
    private void updateScheduler(bool pause)
    {
        if (pause == _pause) return;
        _pause = pause;
        if (pause) _scheduler.QueueRemove(this);
        else _scheduler.Activate(this);
    }
}
