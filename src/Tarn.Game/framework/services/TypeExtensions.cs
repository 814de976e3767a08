using System.Reflection;

namespace Tarn;

public static class TypeExtensions
{
    /// <summary>The value of a field or property; nothing for other members.</summary>
    public static object? GetValue(this MemberInfo member, object? obj) => member switch
    {
        FieldInfo f => f.GetValue(obj),
        PropertyInfo p => p.GetValue(obj),
        _ => null,
    };

    public static Type? GetMemberType(this MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => null,
    };

    /// <summary>The first attribute of kind <typeparamref name="T"/> declared on the type itself.</summary>
    public static T? GetAttribute<T>(this Type type) where T : Attribute => type.GetCustomAttribute<T>(inherit: false);

    public static bool HasAttribute<T>(this Type type) where T : Attribute => type.IsDefined(typeof(T), inherit: false);
}
