namespace Tarn;

/// <summary>
/// Raises the per-target event <see cref="EventName"/> on its own scene object
/// <see cref="Duration"/> seconds after being enabled; disabling stops it.
/// </summary>
public class KEventTimer : Behaviour, IPlayable
{
    public float Duration = 1f;
    public string EventName = "OnEventTimerEnd";

    private KScheduledEvent? _scheduledEvent;

    public bool IsPlay => _scheduledEvent?.IsPlay ?? false;

    protected override void OnEnable() => Play();

    protected override void OnDisable() => Stop();

    public virtual void Play()
    {
        if (_scheduledEvent is not null)
        {
            _scheduledEvent.Reset(Duration);
            _scheduledEvent.Play();
        }
        else
        {
            // bound to the virtual Finish, so a derived timer's override is the one called
            _scheduledEvent = KScheduler.Instance.Schedule(Duration, Finish);
        }
    }

    public virtual void Pause() => _scheduledEvent?.Pause();

    public virtual void Resume() => _scheduledEvent?.Resume();

    public virtual void Finish()
    {
        Stop();
        KEventHandler.ExecuteEvent(SceneObject, EventName);
    }

    public virtual void Stop() => _scheduledEvent?.Stop();
}
