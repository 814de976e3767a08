/*
 * Raises events synchronously: each overload finds the chain for a name, globally or for one
 * target, and calls it with the given arguments before returning. A missing name, an emptied chain
 * or a different signature makes the raise do nothing, with no error. The global forms read the
 * global table directly, the target forms go through Lookup, and the two never fall back on each
 * other. The network forms forward to the local ones.
 */
using System.Runtime.CompilerServices;

namespace Tarn;

// Typed raises, arity 0 to 6: a chain is called only when its signature is exactly the raise's.
public static partial class KEventHandler
{
    public static void ExecuteEvent(string eventName)
    {
        // The exact type test must stay in front of the cast: Unsafe.As checks nothing, and a
        // delegate of another type would be called with the wrong signature.
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d is not null && d.GetType() == typeof(Action))
            Unsafe.As<Action>(d)();
    }

    /// <summary>
    /// Reaches only handlers registered for this very object, since targets are compared by
    /// reference; an equal but separate instance finds nothing.
    /// </summary>
    public static void ExecuteEvent(object? obj, string eventName)
    {
        // Lookup gives null for a null target, an unknown target, an unknown name and an emptied
        // chain alike, so one test covers them.
        var d = Lookup(obj, eventName);
        if (d is not null && d.GetType() == typeof(Action))
            Unsafe.As<Action>(d)();
    }

    /// <summary>
    /// Runs the local handlers exactly as ExecuteEvent does; this method itself sends nothing.
    /// </summary>
    public static void ExecuteNetworkEvent(string eventName) => ExecuteEvent(eventName);

    public static void ExecuteNetworkEvent(object? obj, string eventName) => ExecuteEvent(obj, eventName);

    /// <summary>
    /// T1 comes from the argument's compile-time type. Raising with the literal 5 calls a chain of
    /// Action&lt;int&gt;, but passes over Action&lt;long&gt; without a word; write the type
    /// argument out when the two differ.
    /// </summary>
    public static void ExecuteEvent<T1>(string eventName, T1 arg1)
    {
        // Comparing with == and not "is" also shuts out variance: an Action<object> chain is not
        // called by a raise with T1 = string, though C# would allow that conversion.
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d is not null && d.GetType() == typeof(Action<T1>))
            Unsafe.As<Action<T1>>(d)(arg1);
    }

    /// <summary>
    /// A target whose static type is string does not get here: with two strings the compiler
    /// prefers the global overload and treats the second as the argument. Cast the target to object
    /// to choose this one.
    /// </summary>
    public static void ExecuteEvent<T1>(object? obj, string eventName, T1 arg1)
    {
        var d = Lookup(obj, eventName);
        if (d is not null && d.GetType() == typeof(Action<T1>))
            Unsafe.As<Action<T1>>(d)(arg1);
    }

    public static void ExecuteNetworkEvent<T1>(string eventName, T1 arg1) => ExecuteEvent<T1>(eventName, arg1);

    public static void ExecuteNetworkEvent<T1>(object? obj, string eventName, T1 arg1) => ExecuteEvent<T1>(obj, eventName, arg1);

    /// <summary>
    /// Order counts as well as type: a chain of Action&lt;int, string&gt; is not called by a raise
    /// with (string, int).
    /// </summary>
    public static void ExecuteEvent<T1, T2>(string eventName, T1 arg1, T2 arg2)
    {
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d is not null && d.GetType() == typeof(Action<T1, T2>))
            Unsafe.As<Action<T1, T2>>(d)(arg1, arg2);
    }

    public static void ExecuteEvent<T1, T2>(object? obj, string eventName, T1 arg1, T2 arg2)
    {
        var d = Lookup(obj, eventName);
        // The chain runs in registration order, and a handler registered twice runs twice. An
        // exception from one handler skips the rest and reaches the caller.
        if (d is not null && d.GetType() == typeof(Action<T1, T2>))
            Unsafe.As<Action<T1, T2>>(d)(arg1, arg2);
    }

    public static void ExecuteNetworkEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) => ExecuteEvent<T1, T2>(eventName, arg1, arg2);

    public static void ExecuteNetworkEvent<T1, T2>(object? obj, string eventName, T1 arg1, T2 arg2) => ExecuteEvent<T1, T2>(obj, eventName, arg1, arg2);

    public static void ExecuteEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3)
    {
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d is not null && d.GetType() == typeof(Action<T1, T2, T3>))
            Unsafe.As<Action<T1, T2, T3>>(d)(arg1, arg2, arg3);
    }

    /// <summary>
    /// The target only selects the chain and is not passed to the handlers; one that needs it must
    /// receive it as an argument.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3)
    {
        var d = Lookup(obj, eventName);
        if (d is not null && d.GetType() == typeof(Action<T1, T2, T3>))
            Unsafe.As<Action<T1, T2, T3>>(d)(arg1, arg2, arg3);
    }

    public static void ExecuteNetworkEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) => ExecuteEvent<T1, T2, T3>(eventName, arg1, arg2, arg3);

    public static void ExecuteNetworkEvent<T1, T2, T3>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3) => ExecuteEvent<T1, T2, T3>(obj, eventName, arg1, arg2, arg3);

    public static void ExecuteEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d is not null && d.GetType() == typeof(Action<T1, T2, T3, T4>))
            Unsafe.As<Action<T1, T2, T3, T4>>(d)(arg1, arg2, arg3, arg4);
    }

    /// <summary>
    /// The same name may hold one signature globally and another on this target, as each chain is
    /// checked by itself.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3, T4>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var d = Lookup(obj, eventName);
        if (d is not null && d.GetType() == typeof(Action<T1, T2, T3, T4>))
            Unsafe.As<Action<T1, T2, T3, T4>>(d)(arg1, arg2, arg3, arg4);
    }

    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => ExecuteEvent<T1, T2, T3, T4>(eventName, arg1, arg2, arg3, arg4);

    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => ExecuteEvent<T1, T2, T3, T4>(obj, eventName, arg1, arg2, arg3, arg4);

    public static void ExecuteEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d is not null && d.GetType() == typeof(Action<T1, T2, T3, T4, T5>))
            Unsafe.As<Action<T1, T2, T3, T4, T5>>(d)(arg1, arg2, arg3, arg4, arg5);
    }

    public static void ExecuteEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        var d = Lookup(obj, eventName);
        if (d is not null && d.GetType() == typeof(Action<T1, T2, T3, T4, T5>))
            Unsafe.As<Action<T1, T2, T3, T4, T5>>(d)(arg1, arg2, arg3, arg4, arg5);
    }

    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => ExecuteEvent<T1, T2, T3, T4, T5>(eventName, arg1, arg2, arg3, arg4, arg5);

    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => ExecuteEvent<T1, T2, T3, T4, T5>(obj, eventName, arg1, arg2, arg3, arg4, arg5);

    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if (s_GlobalEventTable.TryGetValue(eventName, out var d) && d is not null && d.GetType() == typeof(Action<T1, T2, T3, T4, T5, T6>))
            Unsafe.As<Action<T1, T2, T3, T4, T5, T6>>(d)(arg1, arg2, arg3, arg4, arg5, arg6);
    }

    /// <summary>
    /// The largest arity; going further needs a matching change in CheckSupported, registration and
    /// the delayed raises.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        var d = Lookup(obj, eventName);
        if (d is not null && d.GetType() == typeof(Action<T1, T2, T3, T4, T5, T6>))
            Unsafe.As<Action<T1, T2, T3, T4, T5, T6>>(d)(arg1, arg2, arg3, arg4, arg5, arg6);
    }

    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => ExecuteEvent<T1, T2, T3, T4, T5, T6>(eventName, arg1, arg2, arg3, arg4, arg5, arg6);

    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => ExecuteEvent<T1, T2, T3, T4, T5, T6>(obj, eventName, arg1, arg2, arg3, arg4, arg5, arg6);

}
