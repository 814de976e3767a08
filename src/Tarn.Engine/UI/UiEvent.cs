/*
 * Raises widget events to two kinds of receiver: bindings that name a method on a component, and
 * plain delegates added at run time. The base class holds the bindings, finds their methods by
 * reflection and calls them; the two sealed classes add the delegate list and an Invoke that runs
 * the bindings before the delegates. A binding is checked only when the event fires, so a misspelt
 * method name shows up as a log entry then, not when it is added. Method lookups and the record of
 * reported failures are static, shared by all events.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.UI;

/// <summary>
/// The persistent half of a widget event: bindings kept as data. Persistent calls run first,
/// in order, then runtime listeners. A failing listener is logged and the others still run.
/// </summary>
public abstract class UiEventBase
{
    /// <summary>
    /// Caches each lookup by target type, method name, argument kind and, for dynamic calls, value
    /// type. Null results are stored too, so a name that did not resolve is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, PersistentArgument, Type?), MethodInfo?> s_methods = new();
    /// <summary>
    /// Pairs of target type and method name already logged as unresolved, so an event firing
    /// repeatedly logs the problem once. The argument kind is not part of the key.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), bool> s_reported = new();

    public List<PersistentCall> PersistentCalls = new();

    public int PersistentCallCount => PersistentCalls.Count;

    /// <summary>
    /// Leaves Argument at PersistentCall's own default. The typed overloads edit the returned call
    /// after it is in the list, which relies on PersistentCall being a reference type.
    /// </summary>
    public PersistentCall AddPersistentCall(Component target, string methodName)
    {
        var call = new PersistentCall { Target = target, MethodName = methodName };
        PersistentCalls.Add(call);
        return call;
    }

    public PersistentCall AddPersistentCall(Component target, string methodName, int argument)
    {
        var call = AddPersistentCall(target, methodName);
        call.Argument = PersistentArgument.Int;
        call.IntArgument = argument;
        return call;
    }

    public PersistentCall AddPersistentCall(Component target, string methodName, string argument)
    {
        var call = AddPersistentCall(target, methodName);
        call.Argument = PersistentArgument.String;
        call.StringArgument = argument;
        return call;
    }

    public PersistentCall AddPersistentCall(Component target, string methodName, float argument)
    {
        var call = AddPersistentCall(target, methodName);
        call.Argument = PersistentArgument.Float;
        call.FloatArgument = argument;
        return call;
    }

    public PersistentCall AddPersistentCall(Component target, string methodName, bool argument)
    {
        var call = AddPersistentCall(target, methodName);
        call.Argument = PersistentArgument.Bool;
        call.BoolArgument = argument;
        return call;
    }

    /// <summary>
    /// Drops the bindings only; runtime listeners stay subscribed.
    /// </summary>
    public void RemovePersistentCalls() => PersistentCalls.Clear();

    protected void InvokePersistent(Type? dynamicType, object? dynamicValue)
    {
        // Indexing with a fresh Count lets a called method change the list without breaking the
        // loop; a binding appended during the pass still runs in it.
        for (int i = 0; i < PersistentCalls.Count; i++)
        {
            var call = PersistentCalls[i];
            var target = call.Target;
            if (!target.Exists()) continue; // a binding to something destroyed is silently dead, as in templates
            // Other kinds use null here, so they share one cache entry whatever event raises them.
            var type = call.Argument == PersistentArgument.Dynamic ? dynamicType : null;
            var method = s_methods.GetOrAdd((target.GetType(), call.MethodName, call.Argument, type), static k => Resolve(k.Item1, k.Item2, k.Item3, k.Item4));
            if (method is null)
            {
                if (s_reported.TryAdd((target.GetType(), call.MethodName), true))
                    Log.Error($"UI binding: {target.GetType().Name} has no public method {call.MethodName} taking {Describe(call.Argument, type)}.");
                continue;
            }
            // Resolve returns only methods with exactly one parameter for the kinds in the last
            // arm, so index 0 exists.
            object?[] args = call.Argument switch
            {
                PersistentArgument.None => [],
                PersistentArgument.Dynamic => [dynamicValue],
                _ => [ArgumentFor(call, method.GetParameters()[0].ParameterType)],
            };
            // Reflection wraps what the called method throws, so the first catch logs the inner
            // exception. The second takes failures of the call itself, such as an ObjectArgument
            // whose type does not fit the parameter.
            try { method.Invoke(target, args); }
            catch (TargetInvocationException ex) { Log.Error($"UI binding {call} failed: {ex.InnerException ?? ex}"); }
            catch (Exception ex) { Log.Error($"UI binding {call} failed: {ex}"); }
        }
    }

    protected static void Report(Exception ex) => Log.Error($"A UI event listener failed: {ex}");

    /// <summary>
    /// An int bound to an enum parameter is converted by value: 2 becomes the member whose value is
    /// 2.
    /// </summary>
    private static object? ArgumentFor(PersistentCall call, Type parameter) => call.Argument switch
    {
        PersistentArgument.Int => parameter.IsEnum ? Enum.ToObject(parameter, call.IntArgument) : call.IntArgument,
        PersistentArgument.Float => call.FloatArgument,
        PersistentArgument.String => call.StringArgument,
        PersistentArgument.Bool => call.BoolArgument,
        PersistentArgument.Object => call.ObjectArgument,
        _ => null,
    };

    private static MethodInfo? Resolve(Type type, string name, PersistentArgument kind, Type? dynamicType)
    {
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name).ToArray();
        // Optional parameters count, so a method taking (int, bool = false) does not match an Int
        // binding.
        bool Takes(MethodInfo m, Func<Type, bool> fits)
        {
            var ps = m.GetParameters();
            return ps.Length == 1 && fits(ps[0].ParameterType);
        }
        // the exact type first: an int binding prefers the int form over an enum overload
        return kind switch
        {
            PersistentArgument.None => candidates.FirstOrDefault(m => m.GetParameters().Length == 0),
            PersistentArgument.Int => candidates.FirstOrDefault(m => Takes(m, t => t == typeof(int)))
                                      ?? candidates.FirstOrDefault(m => Takes(m, t => t.IsEnum)),
            PersistentArgument.Float => candidates.FirstOrDefault(m => Takes(m, t => t == typeof(float))),
            PersistentArgument.String => candidates.FirstOrDefault(m => Takes(m, t => t == typeof(string))),
            PersistentArgument.Bool => candidates.FirstOrDefault(m => Takes(m, t => t == typeof(bool))),
            PersistentArgument.Object => candidates.FirstOrDefault(m => Takes(m, t => typeof(EngineObject).IsAssignableFrom(t))),
            PersistentArgument.Dynamic => dynamicType is null ? null : candidates.FirstOrDefault(m => Takes(m, t => t.IsAssignableFrom(dynamicType))),
            _ => null,
        };
    }

    private static string Describe(PersistentArgument kind, Type? dynamicType) => kind switch
    {
        PersistentArgument.None => "no arguments",
        PersistentArgument.Dynamic => dynamicType?.Name ?? "the event value",
        _ => kind.ToString().ToLowerInvariant(),
    };
}

/// <summary>A widget event without a value (a button's click).</summary>
public sealed class UiEvent : UiEventBase
{
    // delegates are runtime state: a clone starts with none
    [RuntimeOnly] private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>
    /// Removes the first equal delegate only: a listener added twice still runs once afterwards.
    /// One that was never added is ignored.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // With no value type, a Dynamic binding on this event resolves to nothing and is reported.
        InvokePersistent(null, null);
        if (_listeners.Count == 0) return;
        // a listener may add or remove listeners; this call runs the ones there were at the start
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Report(ex); }
        }
    }
}

/// <summary>A widget event that passes a value (a field's text, a slider's value).</summary>
public sealed class UiEvent<T> : UiEventBase
{
    [RuntimeOnly] private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>A persistent call that receives the event's value.</summary>
    public PersistentCall AddDynamicCall(Component target, string methodName)
    {
        var call = AddPersistentCall(target, methodName);
        call.Argument = PersistentArgument.Dynamic;
        return call;
    }

    public void Invoke(T value)
    {
        // Passes the declared T, not the value's runtime type. A UiEvent<int> can call a method
        // taking int or object, but not float, because assignability involves no numeric widening.
        InvokePersistent(typeof(T), value);
        if (_listeners.Count == 0) return;
        // The copy is taken after the bindings ran, so a listener they add is called now, while
        // one removed by an earlier listener still gets this value.
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Report(ex); }
        }
    }
}
