using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn;

/// <summary>
/// Methods, fields and properties by name, with a per-class cache of method lookups, and
/// primitive member streams over the platform's binary reader and writer.
/// </summary>
public static partial class KReflection
{
    private const BindingFlags InstanceDeclared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private const BindingFlags StaticAll =
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    // found methods only: a miss is looked up again next time, so methods added later are found
    private static readonly Dictionary<Type, Dictionary<string, MethodInfo>> s_method_infos = new();

    /// <summary>An instance method by name, public or not, declared on the type or inherited.</summary>
    public static MethodInfo? FindMethod(Type type, string fun_name)
    {
        if (!s_method_infos.TryGetValue(type, out var cache))
        {
            cache = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
            s_method_infos.Add(type, cache);
        }
        if (cache.TryGetValue(fun_name, out var cached)) return cached;

        // walk the chain by hand: private methods of base classes are not returned otherwise
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceDeclared))
            {
                if (m.Name != fun_name) continue;
                cache.Add(fun_name, m);
                return m;
            }
        }
        return null;
    }

    public static bool HasMethod(object obj, string methodName) => FindMethod(obj.GetType(), methodName) is not null;

    public static object? InvokeMethod(object obj, string methodName, params object?[]? argus)
    {
        var m = FindMethod(obj.GetType(), methodName);
        return m?.Invoke(obj, argus);
    }

    public static MethodInfo? FindStaticMethod(Type type, string method_name)
    {
        foreach (var m in type.GetMethods(StaticAll))
            if (m.Name == method_name) return m;
        return null;
    }

    public static bool HasStaticMethod(Type type, string method_name) => FindStaticMethod(type, method_name) is not null;

    public static List<Type>? GetMethodParameterTypes(Type type, string fun_name)
    {
        var m = FindMethod(type, fun_name);
        return m is null ? null : GetMethodParameterTypes(m);
    }

    public static List<Type> GetMethodParameterTypes(MethodInfo method) =>
        method.GetParameters().Select(p => p.ParameterType).ToList();

    public static string GetParamName(MethodInfo method, int index)
    {
        var ps = method.GetParameters();
        return index >= 0 && index < ps.Length ? ps[index].Name ?? "" : "";
    }

    /// <summary>The method two calls up the stack from here: the caller of whoever asks.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static MethodBase? GetCurrentMethod() => new StackFrame(2).GetMethod();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetCurrentMethodName() => new StackFrame(2).GetMethod()?.Name ?? "";
}
