/*
 * Turns a delay and a callback into a running event on this scheduler, for calls made once or at a
 * fixed period. Schedule builds the event type that matches its argument count, starts it with
 * Play and returns it, so that the caller can pause, finish or cancel it. Repeat starts its event
 * in repeating mode instead, but answers a delay of zero or less with a warning, one immediate
 * call and a null result. A started event sits in the active list that Step walks, where its time
 * is counted frame by frame.
 */
namespace Tarn;

// Schedule and Repeat with 0 to 7 bound arguments.
public sealed partial class KScheduler
{
    /// <summary>
    /// The call comes on the first step that reaches the delay: with 0.05 and frames of 0.02 the
    /// time goes 0.02, 0.04, 0.06, so it fires on the third. Even a zero delay waits for a step;
    /// the callback is not run inside this method.
    /// </summary>
    public KScheduledEvent Schedule(float delay, Action callback)
    {
        var ev = new KScheduledEventInst(this, delay, callback);
        // A new event is paused and unlisted, so without Play it would not run. If this happens
        // during the event walk, the event is appended past the index being visited and first
        // advances in the next step.
        ev.Play();
        return ev;
    }

    /// <summary>
    /// Null means the single call has already been made and nothing is left to stop. Cancel accepts
    /// a null reference, so callers need not check the result first.
    /// </summary>
    public KScheduledEvent? Repeat(float delay, Action callback)
    {
        // An event repeating with a duration of zero or less would fire on every step, because
        // Advance then has no period to count; the guard keeps such an event from being made.
        if (delay <= 0f)
        {
            WarnZeroRepeat();
            callback();
            return null;
        }
        var ev = new KScheduledEventInst(this, delay, callback);
        // The first call comes after one full period. A long frame fires several: with a period of
        // 0.1 and a frame of 0.25 the callback runs twice and 0.05 carries over.
        ev.Repeat();
        return ev;
    }

    public KScheduledEvent Schedule<T1>(float delay, Action<T1> callback, T1 arg1)
    {
        var ev = new KScheduledEventInst<T1>(this, delay, callback, arg1);
        ev.Play();
        return ev;
    }

    public KScheduledEvent? Repeat<T1>(float delay, Action<T1> callback, T1 arg1)
    {
        if (delay <= 0f)
        {
            WarnZeroRepeat();
            // Runs before Repeat returns, so the callback cannot rely on a variable that the
            // caller assigns from the result.
            callback(arg1);
            return null;
        }
        var ev = new KScheduledEventInst<T1>(this, delay, callback, arg1);
        ev.Repeat();
        return ev;
    }

    public KScheduledEvent Schedule<T1, T2>(float delay, Action<T1, T2> callback, T1 arg1, T2 arg2)
    {
        // Passing this keeps the event on the scheduler the method was called on, where the
        // shorter constructor would look up Instance.
        var ev = new KScheduledEventInst<T1, T2>(this, delay, callback, arg1, arg2);
        ev.Play();
        return ev;
    }

    public KScheduledEvent? Repeat<T1, T2>(float delay, Action<T1, T2> callback, T1 arg1, T2 arg2)
    {
        if (delay <= 0f)
        {
            WarnZeroRepeat();
            callback(arg1, arg2);
            return null;
        }
        var ev = new KScheduledEventInst<T1, T2>(this, delay, callback, arg1, arg2);
        ev.Repeat();
        return ev;
    }

    public KScheduledEvent Schedule<T1, T2, T3>(float delay, Action<T1, T2, T3> callback, T1 arg1, T2 arg2, T3 arg3)
    {
        var ev = new KScheduledEventInst<T1, T2, T3>(this, delay, callback, arg1, arg2, arg3);
        ev.Play();
        return ev;
    }

    public KScheduledEvent? Repeat<T1, T2, T3>(float delay, Action<T1, T2, T3> callback, T1 arg1, T2 arg2, T3 arg3)
    {
        if (delay <= 0f)
        {
            WarnZeroRepeat();
            callback(arg1, arg2, arg3);
            return null;
        }
        var ev = new KScheduledEventInst<T1, T2, T3>(this, delay, callback, arg1, arg2, arg3);
        ev.Repeat();
        return ev;
    }

    /// <summary>
    /// The returned event can be started again with Play after it has fired, and calls back with
    /// the same arguments.
    /// </summary>
    public KScheduledEvent Schedule<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var ev = new KScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, arg1, arg2, arg3, arg4);
        ev.Play();
        return ev;
    }

    public KScheduledEvent? Repeat<T1, T2, T3, T4>(float delay, Action<T1, T2, T3, T4> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (delay <= 0f)
        {
            WarnZeroRepeat();
            callback(arg1, arg2, arg3, arg4);
            return null;
        }
        var ev = new KScheduledEventInst<T1, T2, T3, T4>(this, delay, callback, arg1, arg2, arg3, arg4);
        ev.Repeat();
        return ev;
    }

    public KScheduledEvent Schedule<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        var ev = new KScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, arg1, arg2, arg3, arg4, arg5);
        ev.Play();
        return ev;
    }

    public KScheduledEvent? Repeat<T1, T2, T3, T4, T5>(float delay, Action<T1, T2, T3, T4, T5> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (delay <= 0f)
        {
            WarnZeroRepeat();
            callback(arg1, arg2, arg3, arg4, arg5);
            return null;
        }
        var ev = new KScheduledEventInst<T1, T2, T3, T4, T5>(this, delay, callback, arg1, arg2, arg3, arg4, arg5);
        ev.Repeat();
        return ev;
    }

    public KScheduledEvent Schedule<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        var ev = new KScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6);
        ev.Play();
        return ev;
    }

    public KScheduledEvent? Repeat<T1, T2, T3, T4, T5, T6>(float delay, Action<T1, T2, T3, T4, T5, T6> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if (delay <= 0f)
        {
            WarnZeroRepeat();
            callback(arg1, arg2, arg3, arg4, arg5, arg6);
            return null;
        }
        var ev = new KScheduledEventInst<T1, T2, T3, T4, T5, T6>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6);
        // A callback that throws does not end the repetition: Advance takes the period off the
        // time before the call, and the event stays listed for the next frame.
        ev.Repeat();
        return ev;
    }

    public KScheduledEvent Schedule<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        var ev = new KScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7);
        ev.Play();
        return ev;
    }

    public KScheduledEvent? Repeat<T1, T2, T3, T4, T5, T6, T7>(float delay, Action<T1, T2, T3, T4, T5, T6, T7> callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
    {
        if (delay <= 0f)
        {
            WarnZeroRepeat();
            callback(arg1, arg2, arg3, arg4, arg5, arg6, arg7);
            return null;
        }
        var ev = new KScheduledEventInst<T1, T2, T3, T4, T5, T6, T7>(this, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7);
        ev.Repeat();
        return ev;
    }

    /// <summary>
    /// Shared by the Repeat overloads; negative delays give this message too.
    /// </summary>
    private static void WarnZeroRepeat() => KLogger.WriteWarning("[Warning] Repeat Delay is Zero. Function Call Just Once.");
}
