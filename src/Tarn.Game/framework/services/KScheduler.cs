namespace Tarn;

/// <summary>
/// The framework's frame-driven timer. Once per frame it advances every active event by the
/// engine's frame time and calls those that fall due, then runs the per-frame callbacks.
/// Removals are deferred to the start of the next step and both walks run from the end, so
/// nothing started or stopped during a step disturbs it, and the step allocates nothing.
/// </summary>
public sealed partial class KScheduler : Behaviour
{
    private static KScheduler? _instance;
    private static readonly object _syncobj = new();

    private readonly List<KScheduledEvent> _active_events = new();
    private readonly List<KScheduledEvent> _remove_events = new();
    private readonly List<Action> _updateObjects = new();
    private readonly List<Action> _removeObjects = new();
    private float _delta_time;
    private float _global_time_scale = 1f;

    public static KScheduler Instance
    {
        get
        {
            lock (_syncobj)
            {
                var world = World.Require();
                if (!_instance.Exists() || _instance.World != world)
                {
                    _instance = world.FindFirst<KScheduler>();
                    if (_instance is null)
                    {
                        var host = new SceneObject("KScheduler");
                        _instance = host.AddComponent<KScheduler>();
                    }
                    _instance.SceneObject.KeepAcrossSceneLoads();
                }
                return _instance;
            }
        }
    }

    /// <summary>The frame time used in the last step.</summary>
    public float DeltaTime => _delta_time;

    /// <summary>Stored for callers; no event is scaled by it.</summary>
    public float TimeScale
    {
        get => _global_time_scale;
        set => _global_time_scale = value;
    }

    public IReadOnlyList<KScheduledEvent> ActiveEvents => _active_events;
    public IReadOnlyList<KScheduledEvent> RemoveEvents => _remove_events;

    /// <summary>
    /// Cancels a running event: it leaves the active list at the next step, its own state
    /// untouched. The caller's reference is always cleared.
    /// </summary>
    public static void Cancel(ref KScheduledEvent? scheduledEvent)
    {
        if (scheduledEvent is not null)
        {
            var scheduler = Instance;
            if (scheduledEvent.ListedIn == scheduler) scheduler._remove_events.Add(scheduledEvent);
        }
        scheduledEvent = null;
    }

    /// <summary>Adds a per-frame callback; adding one twice makes it run twice.</summary>
    public void AddUpdatable(Action callback) => _updateObjects.Add(callback);

    /// <summary>Queues one removal of the callback for the next step.</summary>
    public void CancelUpdatable(Action callback) => _removeObjects.Add(callback);

    protected override void OnUpdate() => Step(World!.Clock.DeltaTime);

    /// <summary>
    /// One step. A call that throws ends the step there (the engine logs it with this
    /// component); what was not reached waits for the next frame.
    /// </summary>
    internal void Step(float deltaTime)
    {
        _delta_time = deltaTime;

        if (_remove_events.Count > 0)
        {
            foreach (var ev in _remove_events)
            {
                if (ev.ListedIn != this) continue;
                _active_events.Remove(ev);
                ev.ListedIn = null;
            }
            _remove_events.Clear();
        }

        for (int i = _active_events.Count - 1; i >= 0; i--)
            _active_events[i].Advance(_delta_time);

        if (_removeObjects.Count > 0)
        {
            foreach (var cb in _removeObjects) _updateObjects.Remove(cb);
            _removeObjects.Clear();
        }

        for (int i = _updateObjects.Count - 1; i >= 0; i--)
            _updateObjects[i]();
    }

    internal void QueueRemove(KScheduledEvent ev) => _remove_events.Add(ev);

    internal void Activate(KScheduledEvent ev)
    {
        _remove_events.Remove(ev);
        if (ev.ListedIn == this) return;
        _active_events.Add(ev);
        ev.ListedIn = this;
    }
}
