using System.Reflection;

namespace Tarn;

// Types by name across the loaded modules, type comparisons, enumeration names and field copies.
public static partial class KUtil
{
    private static readonly Dictionary<string, Type> s_TypeLookup = new(StringComparer.Ordinal);

    /// <summary>The lookups found so far (a name that was not found is not kept, so a later module can still supply it).</summary>
    internal static IReadOnlyDictionary<string, Type> TypeLookup => s_TypeLookup;

    /// <summary>The type of that full name in any loaded module, cached; an empty name logs an error and gives nothing.</summary>
    public static Type? GetType(string? type_name)
    {
        if (string.IsNullOrEmpty(type_name))
        {
            KLogger.WriteError("[ERROR] type_name is null.");
            return null;
        }
        if (s_TypeLookup.TryGetValue(type_name, out var cached)) return cached;
        var type = OldGetType(type_name) ?? FindType(type_name);
        if (type is not null) s_TypeLookup[type_name] = type;
        return type;
    }

    public static Type? StringToType(string? type_name) => GetType(type_name);

    public static Type? NameToType(string? type_name) => GetType(type_name);

    public static string TypeToString(Type type) => type.FullName ?? type.Name;

    /// <summary>The platform's own lookup: this module and the core library, or an assembly-qualified name.</summary>
    public static Type? OldGetType(string type_name)
    {
        try { return Type.GetType(type_name, throwOnError: false); }
        catch (Exception ex) when (ex is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }

    /// <summary>A type of that full name in the modules already loaded; none is loaded for it.</summary>
    public static Type? FindType(string fullName)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = asm.GetType(fullName, throwOnError: false);
            if (t is not null) return t;
        }
        return null;
    }

    /// <summary>A type of that short name in the modules already loaded (the first found).</summary>
    public static Type? FindTypeByName(string name)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
                if (t.Name == name) return t;
        }
        return null;
    }

    /// <summary>A type of the game's namespace by short name, else one of that full name.</summary>
    public static Type? GetGlobalType(string name) =>
        string.IsNullOrEmpty(name) ? GetType(name) : FindType("Tarn." + name) ?? GetType(name);

    /// <summary>"List`1[[System.Int32]]" from the generic name and its argument names.</summary>
    public static string MakeGenericTypeName(string genericName, params string[] argumentNames) =>
        $"{genericName}`{argumentNames.Length}[{string.Join(",", argumentNames.Select(a => "[" + a + "]"))}]";

    /// <summary>The element type of an array or of a generic sequence; nothing for other types.</summary>
    public static Type? GetCollectionType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return type.GetGenericArguments()[0];
        var seq = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
        return seq?.GetGenericArguments()[0];
    }

    /// <summary>Whether <paramref name="type"/> derives from or implements <paramref name="baseType"/> (the type itself does not count).</summary>
    public static bool IsSubclassOf(Type type, Type baseType) => type != baseType && baseType.IsAssignableFrom(type);

    public static bool IsSameType(Type a, Type b) => a == b;

    public static bool IsSameType(object? a, object? b) => a is not null && b is not null && a.GetType() == b.GetType();

    /// <summary>The enumeration value of that name (any case), or <paramref name="defaultValue"/>.</summary>
    public static T ParseEnum<T>(string? name, T defaultValue = default) where T : struct, Enum =>
        Enum.TryParse<T>(name, ignoreCase: true, out var v) && Enum.IsDefined(v) ? v : defaultValue;

    /// <summary>A new value for a member of that type: the empty text, an empty array, zero or a new instance.</summary>
    public static object? CreatePropertyInstance(Type type)
    {
        if (type == typeof(string)) return "";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (type.IsValueType) return Activator.CreateInstance(type);
        if (type.IsAbstract || type.IsInterface || type.GetConstructor(Type.EmptyTypes) is null) return null;
        return Activator.CreateInstance(type);
    }

    /// <summary>A new <typeparamref name="T"/> with the instance fields of <paramref name="source"/> copied (a shallow copy).</summary>
    public static T CloneProcedure<T>(T source) where T : class, new()
    {
        var copy = new T();
        DataCopy(source, copy);
        return copy;
    }

    /// <summary>Copies every instance field of <paramref name="source"/>'s class that <paramref name="target"/> also has.</summary>
    public static void DataCopy(object source, object target)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var targetType = target.GetType();
        for (var t = source.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || !f.DeclaringType!.IsAssignableFrom(targetType)) continue;
                f.SetValue(target, f.GetValue(source));
            }
        }
    }
}
