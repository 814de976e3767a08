/*
 * Binds a callback, with its arguments if it has them, to the timing kept in KScheduledEvent, so
 * that the scheduler can hold calls of different signatures in one list. KScheduler's Schedule and
 * Repeat methods build these events and start them at once; one built directly stays paused until
 * Play, Repeat or Resume is called. When the time has come, Advance in the base class, or Finish,
 * calls Execute, which hands the stored arguments to the callback. The constructors without a
 * scheduler parameter take KScheduler.Instance.
 */
namespace Tarn;

// One sealed event type per number of bound arguments; the arguments are captured when it is made.

public sealed class KScheduledEventInst : KScheduledEvent
{
    /// <summary>
    /// The base constructor throws ArgumentNullException when parent is null. A delay of zero or
    /// less is accepted: after Play, the call falls due at the first advance.
    /// </summary>
    public KScheduledEventInst(KScheduler parent, float delay, Action? action)
        : base(parent, delay)
    {
        Action = action;
    }

    /// <summary>
    /// Instance is read once, here, and may create the scheduler's object on first use; the event
    /// stays with that scheduler afterwards.
    /// </summary>
    public KScheduledEventInst(float delay, Action? action)
        : this(KScheduler.Instance, delay, action)
    {
    }

    /// <summary>
    /// Action has no setter, so an event made this way stays without a call, though its Duration
    /// can still be changed.
    /// </summary>
    public KScheduledEventInst()
        : this(KScheduler.Instance, 0f, null)
    {
    }

    public Action? Action { get; }

    /// <summary>
    /// With a null callback nothing is called, yet the event still runs its time. Advance has
    /// already paused a one-shot event and set its time to zero before it gets here, so the
    /// callback may call Play on it again, and an exception does not make it fire a second time.
    /// </summary>
    public override void Execute() => Action?.Invoke();
}

public sealed class KScheduledEventInst<T1> : KScheduledEvent
{
    /// <summary>
    /// A value-type argument is copied, while a reference is shared, so changes made to that object
    /// before the call are seen by the callback.
    /// </summary>
    public KScheduledEventInst(KScheduler parent, float delay, Action<T1>? action, T1 arg1)
        : base(parent, delay)
    {
        Action = action;
        Arg1 = arg1;
    }

    public KScheduledEventInst(float delay, Action<T1>? action, T1 arg1)
        : this(KScheduler.Instance, delay, action, arg1)
    {
    }

    public Action<T1>? Action { get; }
    /// <summary>
    /// Held for as long as the event is referenced; neither Reset nor a finished run clears it.
    /// </summary>
    public T1 Arg1 { get; }

    public override void Execute() => Action?.Invoke(Arg1);
}

/// <summary>
/// C# does not infer type arguments for constructors, so code that builds this directly must write
/// them out; the generic Schedule and Repeat methods infer them.
/// </summary>
public sealed class KScheduledEventInst<T1, T2> : KScheduledEvent
{
    public KScheduledEventInst(KScheduler parent, float delay, Action<T1, T2>? action, T1 arg1, T2 arg2)
        : base(parent, delay)
    {
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
    }

    public KScheduledEventInst(float delay, Action<T1, T2>? action, T1 arg1, T2 arg2)
        : this(KScheduler.Instance, delay, action, arg1, arg2)
    {
    }

    public Action<T1, T2>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }

    public override void Execute() => Action?.Invoke(Arg1, Arg2);
}

public sealed class KScheduledEventInst<T1, T2, T3> : KScheduledEvent
{
    /// <summary>
    /// Arguments are worked out once, by the caller: passing hp - 5 while hp is 20 stores 15, and
    /// each repeat gets 15 whatever hp becomes.
    /// </summary>
    public KScheduledEventInst(KScheduler parent, float delay, Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3)
        : base(parent, delay)
    {
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
    }

    public KScheduledEventInst(float delay, Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3)
        : this(KScheduler.Instance, delay, action, arg1, arg2, arg3)
    {
    }

    public Action<T1, T2, T3>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }

    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3);
}

public sealed class KScheduledEventInst<T1, T2, T3, T4> : KScheduledEvent
{
    public KScheduledEventInst(KScheduler parent, float delay, Action<T1, T2, T3, T4>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
        : base(parent, delay)
    {
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
    }

    public KScheduledEventInst(float delay, Action<T1, T2, T3, T4>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
        : this(KScheduler.Instance, delay, action, arg1, arg2, arg3, arg4)
    {
    }

    public Action<T1, T2, T3, T4>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }
    public T4 Arg4 { get; }

    /// <summary>
    /// Calling this directly runs the callback and leaves time and pause state alone, whereas
    /// Finish first pauses the event and sets its time back to zero.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4);
}

public sealed class KScheduledEventInst<T1, T2, T3, T4, T5> : KScheduledEvent
{
    public KScheduledEventInst(KScheduler parent, float delay, Action<T1, T2, T3, T4, T5>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
        : base(parent, delay)
    {
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
        Arg5 = arg5;
    }

    public KScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
        : this(KScheduler.Instance, delay, action, arg1, arg2, arg3, arg4, arg5)
    {
    }

    public Action<T1, T2, T3, T4, T5>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }
    public T4 Arg4 { get; }
    public T5 Arg5 { get; }

    /// <summary>
    /// Runs synchronously inside the scheduler's step, so a slow callback holds up the events and
    /// per-frame callbacks still to come in that frame.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5);
}

public sealed class KScheduledEventInst<T1, T2, T3, T4, T5, T6> : KScheduledEvent
{
    public KScheduledEventInst(KScheduler parent, float delay, Action<T1, T2, T3, T4, T5, T6>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
        : base(parent, delay)
    {
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
        Arg5 = arg5;
        Arg6 = arg6;
    }

    public KScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5, T6>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
        : this(KScheduler.Instance, delay, action, arg1, arg2, arg3, arg4, arg5, arg6)
    {
    }

    public Action<T1, T2, T3, T4, T5, T6>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }
    public T4 Arg4 { get; }
    public T5 Arg5 { get; }
    public T6 Arg6 { get; }

    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5, Arg6);
}

/// <summary>
/// The largest form here; a callback that needs more values can take them in one object or capture
/// them in a lambda.
/// </summary>
public sealed class KScheduledEventInst<T1, T2, T3, T4, T5, T6, T7> : KScheduledEvent
{
    public KScheduledEventInst(KScheduler parent, float delay, Action<T1, T2, T3, T4, T5, T6, T7>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
        : base(parent, delay)
    {
        Action = action;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
        Arg5 = arg5;
        Arg6 = arg6;
        Arg7 = arg7;
    }

    public KScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5, T6, T7>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
        : this(KScheduler.Instance, delay, action, arg1, arg2, arg3, arg4, arg5, arg6, arg7)
    {
    }

    public Action<T1, T2, T3, T4, T5, T6, T7>? Action { get; }
    public T1 Arg1 { get; }
    public T2 Arg2 { get; }
    public T3 Arg3 { get; }
    public T4 Arg4 { get; }
    public T5 Arg5 { get; }
    public T6 Arg6 { get; }
    public T7 Arg7 { get; }

    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5, Arg6, Arg7);
}
