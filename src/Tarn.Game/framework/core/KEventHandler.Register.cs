/*
 * Gives callers a typed front for registering and removing handlers, so lambdas and method groups
 * convert to the right Action without a cast. Each overload passes its handler on as a plain
 * Delegate, and the untyped methods do the checking and change the tables. The first handler under
 * a name fixes its signature for as long as the chain is not empty.
 */
namespace Tarn;

// Typed registration, arity 0 to 6: each forwards to the untyped operation.
public static partial class KEventHandler
{
    /// <summary>
    /// The cast to Delegate picks the untyped overload; without it the call would bind to this same
    /// method and recurse without end. That holds for each overload below.
    /// </summary>
    public static void RegisterEvent(string eventName, Action handler) => RegisterEvent(eventName, (Delegate)handler);

    /// <summary>
    /// A null target is logged and the handler dropped, with no exception.
    /// </summary>
    public static void RegisterEvent(object? obj, string eventName, Action handler) => RegisterEvent(obj, eventName, (Delegate)handler);

    /// <summary>
    /// Takes out one registration, the latest equal one, so a handler added twice must be removed
    /// twice. An unknown name is ignored.
    /// </summary>
    public static void UnregisterEvent(string eventName, Action handler) => UnregisterEvent(eventName, (Delegate)handler);

    /// <summary>
    /// Pass the same method and instance as at registration; a lambda written out again is normally
    /// a different delegate and removes nothing.
    /// </summary>
    public static void UnregisterEvent(object? obj, string eventName, Action handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    /// <summary>
    /// Adding an Action&lt;int&gt; to a name that holds Action&lt;string&gt; handlers throws
    /// ArgumentException and leaves the chain as it was.
    /// </summary>
    public static void RegisterEvent<T1>(string eventName, Action<T1> handler) => RegisterEvent(eventName, (Delegate)handler);

    public static void RegisterEvent<T1>(object? obj, string eventName, Action<T1> handler) => RegisterEvent(obj, eventName, (Delegate)handler);

    public static void UnregisterEvent<T1>(string eventName, Action<T1> handler) => UnregisterEvent(eventName, (Delegate)handler);

    public static void UnregisterEvent<T1>(object? obj, string eventName, Action<T1> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void RegisterEvent<T1, T2>(string eventName, Action<T1, T2> handler) => RegisterEvent(eventName, (Delegate)handler);

    /// <summary>
    /// A null handler throws before a map is created for a new target, so a failed call leaves no
    /// entry behind.
    /// </summary>
    public static void RegisterEvent<T1, T2>(object? obj, string eventName, Action<T1, T2> handler) => RegisterEvent(obj, eventName, (Delegate)handler);

    public static void UnregisterEvent<T1, T2>(string eventName, Action<T1, T2> handler) => UnregisterEvent(eventName, (Delegate)handler);

    public static void UnregisterEvent<T1, T2>(object? obj, string eventName, Action<T1, T2> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void RegisterEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler) => RegisterEvent(eventName, (Delegate)handler);

    public static void RegisterEvent<T1, T2, T3>(object? obj, string eventName, Action<T1, T2, T3> handler) => RegisterEvent(obj, eventName, (Delegate)handler);

    /// <summary>
    /// Removing a handler of another signature throws while the chain has handlers; once it is
    /// emptied, the call returns quietly.
    /// </summary>
    public static void UnregisterEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler) => UnregisterEvent(eventName, (Delegate)handler);

    public static void UnregisterEvent<T1, T2, T3>(object? obj, string eventName, Action<T1, T2, T3> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void RegisterEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler) => RegisterEvent(eventName, (Delegate)handler);

    public static void RegisterEvent<T1, T2, T3, T4>(object? obj, string eventName, Action<T1, T2, T3, T4> handler) => RegisterEvent(obj, eventName, (Delegate)handler);

    public static void UnregisterEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler) => UnregisterEvent(eventName, (Delegate)handler);

    /// <summary>
    /// Emptying the chain leaves the name and the target in the table, so the target stays
    /// referenced until the table is cleared.
    /// </summary>
    public static void UnregisterEvent<T1, T2, T3, T4>(object? obj, string eventName, Action<T1, T2, T3, T4> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    public static void RegisterEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(eventName, (Delegate)handler);

    public static void RegisterEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(obj, eventName, (Delegate)handler);

    public static void UnregisterEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(eventName, (Delegate)handler);

    public static void UnregisterEvent<T1, T2, T3, T4, T5>(object? obj, string eventName, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    /// <summary>
    /// After the last handler is removed, the name may be taken up again with a different
    /// signature.
    /// </summary>
    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(eventName, (Delegate)handler);

    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(obj, eventName, (Delegate)handler);

    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(eventName, (Delegate)handler);

    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(object? obj, string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

}
