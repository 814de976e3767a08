using Tarn.Engine.Timing;

namespace Tarn;

// The timed button lock: pressing something that starts slow work disables the window's
// buttons until the work answers (ButtonUnlock) or the time runs out.
public partial class KWindow_base
{
    private readonly Dictionary<long, Routine> _overlap_routine = new();

    public class OverlapInfo
    {
        public float _wait_time;
        public Action? _error_action;
        public long _routine_id;
    }

    /// <summary>Locks for 10 seconds.</summary>
    public long ButtonLock(Action? error_action = null) => ButtonLock(10f, error_action);

    /// <summary>Disables every button now and re-enables them after <paramref name="wait_time"/> seconds, then calls <paramref name="error_action"/>.</summary>
    public virtual long ButtonLock(float wait_time, Action? error_action = null)
    {
        long id = KUtil.CreateUniqueId();
        var info = new OverlapInfo { _wait_time = wait_time, _error_action = error_action, _routine_id = id };
        var routine = StartRoutine(LockRoutine(info));
        // an inactive window cannot run the lock; nothing is pending then
        if (!routine.IsDone) _overlap_routine[id] = routine;
        return id;
    }

    /// <summary>Ends a pending lock; true when there was none (it ran out, or never existed).</summary>
    public virtual bool ButtonUnlock(long routine_id, bool enable_button = true)
    {
        if (!_overlap_routine.TryGetValue(routine_id, out var routine)) return true;
        StopRoutine(routine);
        if (enable_button) EnableButton();
        _overlap_routine.Remove(routine_id);
        return false;
    }

    private IEnumerator LockRoutine(OverlapInfo info)
    {
        DisableButton();
        yield return new WaitSeconds(info._wait_time);
        EnableButton();
        info._error_action?.Invoke();
        _overlap_routine.Remove(info._routine_id);
    }

    // Closing the window stops its routines, which would leave the buttons disabled for good;
    // a reopened window starts with its buttons back.
    private void DropStaleLocks()
    {
        if (_overlap_routine.Count == 0) return;
        bool dropped = false;
        foreach (var (id, routine) in _overlap_routine.ToArray())
        {
            if (!routine.IsDone) continue;
            _overlap_routine.Remove(id);
            dropped = true;
        }
        if (dropped) EnableButton();
    }
}
