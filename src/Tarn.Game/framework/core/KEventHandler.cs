using System.Runtime.CompilerServices;

namespace Tarn;

/// <summary>
/// The process-wide, string-keyed event bus, with global names and names scoped to a target
/// object. A name holds an immutable chain of handlers of one signature (Action with 0 to 6
/// arguments); every change stores a new chain, so a dispatch already running keeps the chain
/// it started with, and a raise is dispatched only when its argument types match the chain's
/// exactly. Main thread only; nothing is locked.
/// </summary>
public static partial class KEventHandler
{
    private const string NullTargetRegister = "KEventHandler.RegisterEvent error: target object cannot be null.";
    private const string NullTargetUnregister = "KEventHandler.UnregisterEvent error: target object cannot be null.";

    // a null chain is an emptied one: the name stays until removed or started afresh
    private static readonly Dictionary<string, Delegate?> s_GlobalEventTable = new(StringComparer.Ordinal);

    // targets by identity; holding the target keeps its identity from being reused while mapped
    private static readonly Dictionary<object, Dictionary<string, Delegate?>> s_EventTable =
        new(ReferenceEqualityComparer.Instance);

    // ---- untyped ----

    public static void RegisterEvent(string eventName, Delegate handler) =>
        Append(s_GlobalEventTable, eventName, handler);

    public static void RegisterEvent(object? obj, string eventName, Delegate handler)
    {
        if (obj is null)
        {
            KLogger.Write(NullTargetRegister);
            return;
        }
        CheckSupported(handler);
        if (!s_EventTable.TryGetValue(obj, out var map))
        {
            map = new Dictionary<string, Delegate?>(StringComparer.Ordinal);
            s_EventTable.Add(obj, map);
        }
        Append(map, eventName, handler);
    }

    public static void UnregisterEvent(string eventName, Delegate handler) =>
        RemoveLast(s_GlobalEventTable, eventName, handler);

    /// <summary>Removes the whole global name: every listener, whoever registered it.</summary>
    public static void UnregisterEvent(string eventName) => s_GlobalEventTable.Remove(eventName);

    public static void UnregisterEvent(object? obj, string eventName)
    {
        if (obj is null)
        {
            KLogger.Write(NullTargetUnregister);
            return;
        }
        if (s_EventTable.TryGetValue(obj, out var map)) map.Remove(eventName);
    }

    public static void UnregisterEvent(object? obj, string eventName, Delegate handler)
    {
        if (obj is null)
        {
            KLogger.Write(NullTargetUnregister);
            return;
        }
        if (s_EventTable.TryGetValue(obj, out var map)) RemoveLast(map, eventName, handler);
    }

    public static Delegate? GetDelegate(string eventName) =>
        s_GlobalEventTable.TryGetValue(eventName, out var d) ? d : null;

    public static Delegate? GetDelegate(object? obj, string eventName) => Lookup(obj, eventName);

    /// <summary>Drops every registration, global and per-target, raising nothing: a new world starts with an empty bus.</summary>
    public static void ResetForNewRun()
    {
        s_GlobalEventTable.Clear();
        s_EventTable.Clear();
    }

    /// <summary>Drops every per-target registration, keeps the global ones, then raises "OnEventHandlerClear".</summary>
    public static void ClearTable()
    {
        s_EventTable.Clear();
        ExecuteEvent("OnEventHandlerClear");
    }

    // ---- chains ----

    private static void Append(Dictionary<string, Delegate?> table, string eventName, Delegate handler)
    {
        CheckSupported(handler);
        if (table.TryGetValue(eventName, out var chain) && chain is not null)
        {
            CheckSameSignature(chain, handler, eventName, "registered");
            table[eventName] = Delegate.Combine(chain, handler);
        }
        else
        {
            table[eventName] = handler;
        }
    }

    private static void RemoveLast(Dictionary<string, Delegate?> table, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!table.TryGetValue(eventName, out var chain) || chain is null) return;
        CheckSameSignature(chain, handler, eventName, "removed");
        // Delegate.Remove takes out the last occurrence, and gives null for an emptied chain
        table[eventName] = Delegate.Remove(chain, handler);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Delegate? Lookup(object? obj, string eventName)
    {
        if (obj is null || !s_EventTable.TryGetValue(obj, out var map)) return null;
        return map.TryGetValue(eventName, out var d) ? d : null;
    }

    private static void CheckSupported(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var t = handler.GetType();
        if (t == typeof(Action)) return;
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(Action<>) || def == typeof(Action<,>) || def == typeof(Action<,,>) ||
                def == typeof(Action<,,,>) || def == typeof(Action<,,,,>) || def == typeof(Action<,,,,,>))
                return;
        }
        throw new ArgumentException(
            $"KEventHandler: a handler of type {t.Name} cannot be registered; handlers are Action with 0 to 6 arguments.",
            nameof(handler));
    }

    private static void CheckSameSignature(Delegate chain, Delegate handler, string eventName, string what)
    {
        if (chain.GetType() == handler.GetType()) return;
        throw new ArgumentException(
            $"KEventHandler: event \"{eventName}\" holds handlers of {Describe(chain.GetType())}; " +
            $"a handler of {Describe(handler.GetType())} cannot be {what}.",
            nameof(handler));
    }

    private static string Describe(Type t) =>
        "(" + string.Join(", ", t.IsGenericType ? t.GetGenericArguments().Select(a => a.Name) : []) + ")";
}
