/*
 * Puts off a raise by handing the scheduler a closure that calls the matching ExecuteEvent
 * overload. Nothing is looked up at the time of the call, and the caller gets no result. There is
 * a global and a per-target form for each arity.
 */
namespace Tarn;

// Delayed raises: delivered by the scheduler's next step, against the chain stored then.
public static partial class KEventHandler
{
    /// <summary>
    /// A handler registered between this call and delivery is still called, and one removed in
    /// between is not.
    /// </summary>
    public static void ExecuteDelayedEvent(string eventName) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent(eventName));

    /// <summary>
    /// The closure holds the target until it has run. A null target is accepted here and the raise
    /// then finds no chain.
    /// </summary>
    public static void ExecuteDelayedEvent(object? obj, string eventName) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent(obj, eventName));

    /// <summary>
    /// The argument is captured now. A number arrives as it was, but an object is passed by
    /// reference, so handlers see its state at delivery.
    /// </summary>
    public static void ExecuteDelayedEvent<T1>(string eventName, T1 arg1) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1>(eventName, arg1));

    /// <summary>
    /// T1 is passed on explicitly, so the delivered raise is matched against the same signature as
    /// an immediate one would be.
    /// </summary>
    public static void ExecuteDelayedEvent<T1>(object? obj, string eventName, T1 arg1) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1>(obj, eventName, arg1));

    public static void ExecuteDelayedEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2>(eventName, arg1, arg2));

    public static void ExecuteDelayedEvent<T1, T2>(object? obj, string eventName, T1 arg1, T2 arg2) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2>(obj, eventName, arg1, arg2));

    public static void ExecuteDelayedEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2, T3>(eventName, arg1, arg2, arg3));

    /// <summary>
    /// If ClearTable runs before delivery, the target's chain is gone and the raise does nothing.
    /// </summary>
    public static void ExecuteDelayedEvent<T1, T2, T3>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2, T3>(obj, eventName, arg1, arg2, arg3));

    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2, T3, T4>(eventName, arg1, arg2, arg3, arg4));

    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2, T3, T4>(obj, eventName, arg1, arg2, arg3, arg4));

    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2, T3, T4, T5>(eventName, arg1, arg2, arg3, arg4, arg5));

    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2, T3, T4, T5>(obj, eventName, arg1, arg2, arg3, arg4, arg5));

    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2, T3, T4, T5, T6>(eventName, arg1, arg2, arg3, arg4, arg5, arg6));

    /// <summary>
    /// Six arguments is the limit, as registration accepts no longer Action.
    /// </summary>
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) =>
        KScheduler.Instance.Schedule(0f, () => ExecuteEvent<T1, T2, T3, T4, T5, T6>(obj, eventName, arg1, arg2, arg3, arg4, arg5, arg6));

}
