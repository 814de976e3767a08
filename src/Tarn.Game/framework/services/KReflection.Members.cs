/*
 * Lists an object's members and reads or writes its fields and properties by name, public or not.
 * The value methods look the name up through FindField or FindProperty, which climb from the
 * runtime type to its bases, so the most derived match wins. A null target or unknown name yields
 * the caller's default on reading and does nothing on writing.
 */
using System.Reflection;

namespace Tarn;

// Field and property access by name.
public static partial class KReflection
{
    private const BindingFlags InstanceAll = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Private fields of base classes are not listed here, though GetFieldValue can still reach
    /// them by name.
    /// </summary>
    public static FieldInfo[] FindAllFields(object target) => target.GetType().GetFields(InstanceAll);

    public static PropertyInfo[] FindAllProperties(object target) => target.GetType().GetProperties(InstanceAll);

    public static MemberInfo[] FindAllMembers(object target) => target.GetType().GetMembers(InstanceAll);

    public static MemberInfo[] FindAllMembers(object target, bool fields, bool properties, bool methods) =>
        Filter(target.GetType().GetMembers(InstanceAll), fields, properties, methods);

    /// <summary>The static members of the target's class, public and not.</summary>
    public static MemberInfo[] FindAllStaticMembers(object target) => target.GetType().GetMembers(StaticAll);

    public static MemberInfo[] FindAllStaticMembers(object target, bool fields, bool properties, bool methods) =>
        Filter(target.GetType().GetMembers(StaticAll), fields, properties, methods);

    /// <summary>
    /// Property accessors such as get_X count as methods; constructors, events and nested types are
    /// dropped.
    /// </summary>
    private static MemberInfo[] Filter(MemberInfo[] members, bool fields, bool properties, bool methods) =>
        members.Where(m => m.MemberType switch
        {
            MemberTypes.Field => fields,
            MemberTypes.Property => properties,
            MemberTypes.Method => methods,
            _ => false,
        }).ToArray();

    public static object? GetFieldValue(object? target, string name, object? defaultValue)
    {
        var f = target is null ? null : FindField(target.GetType(), name);
        // The default stands for a missing field only; a field holding null returns null.
        return f is null ? defaultValue : f.GetValue(target);
    }

    public static T GetFieldValue<T>(object? target, string name, T defaultValue)
    {
        var f = target is null ? null : FindField(target.GetType(), name);
        // The type test does not convert: an int field read as long gives the default, as does a
        // null value.
        return f?.GetValue(target) is T v ? v : defaultValue;
    }

    public static object? GetPropertyValue(object? target, string name, object? defaultValue)
    {
        var p = target is null ? null : FindProperty(target.GetType(), name);
        return p is null ? defaultValue : p.GetValue(target);
    }

    public static T GetPropertyValue<T>(object? target, string name, T defaultValue)
    {
        var p = target is null ? null : FindProperty(target.GetType(), name);
        return p?.GetValue(target) is T v ? v : defaultValue;
    }

    public static void SetFieldValue(object? target, string name, object? value)
    {
        if (target is null) return;
        FindField(target.GetType(), name)?.SetValue(target, value);
    }

    public static void SetPropertyValue(object? target, string name, object? value)
    {
        if (target is null) return;
        var p = FindProperty(target.GetType(), name);
        // Properties without a setter are left alone, whereas a value of the wrong type makes
        // SetValue throw.
        if (p is { CanWrite: true }) p.SetValue(target, value);
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // Each level is searched separately because reflection on a derived type omits private
        // fields of its bases.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, InstanceDeclared);
            if (f is not null) return f;
        }
        return null;
    }

    private static PropertyInfo? FindProperty(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Looping and skipping indexers avoids the ambiguous match that GetProperty can raise
            // when a class overloads its indexer.
            foreach (var p in t.GetProperties(InstanceDeclared))
                if (p.Name == name && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }
}
