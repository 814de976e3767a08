using System.Reflection;

namespace Tarn;

// Primitive values and member streams over BinaryReader / BinaryWriter, in the platform's encodings.
public static partial class KReflection
{
    private static readonly Dictionary<Type, MethodInfo> s_read_methods = BuildReadMethods();
    private static readonly Dictionary<Type, MethodInfo> s_write_methods = BuildWriteMethods();

    public static IReadOnlyDictionary<Type, MethodInfo> ReadMethods => s_read_methods;
    public static IReadOnlyDictionary<Type, MethodInfo> WriteMethods => s_write_methods;

    // ReadInt32 returns Int32, ReadString returns String, and so on
    private static Dictionary<Type, MethodInfo> BuildReadMethods()
    {
        var map = new Dictionary<Type, MethodInfo>();
        foreach (var m in typeof(BinaryReader).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.GetParameters().Length != 0 || !m.Name.StartsWith("Read", StringComparison.Ordinal)) continue;
            if (m.Name.Substring(4) == m.ReturnType.Name) map[m.ReturnType] = m;
        }
        return map;
    }

    private static Dictionary<Type, MethodInfo> BuildWriteMethods()
    {
        var map = new Dictionary<Type, MethodInfo>();
        foreach (var m in typeof(BinaryWriter).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != "Write") continue;
            var ps = m.GetParameters();
            // span overloads cannot be called through reflection with a boxed value
            if (ps.Length != 1 || ps[0].ParameterType.IsByRefLike) continue;
            map[ps[0].ParameterType] = m;
        }
        return map;
    }

    public static bool HasReadMethod(Type type) => s_read_methods.ContainsKey(type);

    public static bool HasWriteMethod(Type type) => s_write_methods.ContainsKey(type);

    public static object? Read(BinaryReader reader, Type type) =>
        s_read_methods.TryGetValue(type, out var m) ? m.Invoke(reader, null) : null;

    public static bool Write(BinaryWriter writer, Type type, object? value)
    {
        if (!s_write_methods.TryGetValue(type, out var m)) return false;
        m.Invoke(writer, [value]);
        return true;
    }

    /// <summary>
    /// Writes the fields declared by the object's own class, sorted by name. A field whose
    /// type has no write operation ends the call; the fields before it are already written.
    /// </summary>
    public static void WriteAllFields(BinaryWriter writer, object? ob)
    {
        if (ob is null) return;
        foreach (var f in DeclaredFields(ob.GetType()))
        {
            if (!Write(writer, f.FieldType, f.GetValue(ob)))
                throw new InvalidOperationException("Failed to find write method for type " + f.FieldType.FullName);
        }
    }

    /// <summary>Reads the fields that have a read operation, in the order they were written; others are skipped.</summary>
    public static void ReadAllFields(BinaryReader reader, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var f in DeclaredFields(target.GetType()))
        {
            if (!s_read_methods.ContainsKey(f.FieldType)) continue;
            f.SetValue(target, Read(reader, f.FieldType));
        }
    }

    public static void WriteAllProperties(BinaryWriter writer, object? ob)
    {
        if (ob is null) return;
        foreach (var p in DeclaredProperties(ob.GetType()))
        {
            if (!p.CanRead) continue;
            var value = p.GetValue(ob);
            Write(writer, p.PropertyType, value);
        }
    }

    /// <summary>A value is consumed for every readable type, and stored only when there is a setter.</summary>
    public static void ReadAllProperties(BinaryReader reader, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var p in DeclaredProperties(target.GetType()))
        {
            if (!s_read_methods.ContainsKey(p.PropertyType)) continue;
            var value = Read(reader, p.PropertyType);
            if (p.CanWrite) p.SetValue(target, value);
        }
    }

    private static IEnumerable<FieldInfo> DeclaredFields(Type t) =>
        t.GetFields(InstanceDeclared).OrderBy(f => f.Name, StringComparer.InvariantCulture);

    // only a property with a getter yields a value to write, and indexers take arguments
    private static IEnumerable<PropertyInfo> DeclaredProperties(Type t) =>
        t.GetProperties(InstanceDeclared)
            .Where(p => p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.Name, StringComparer.InvariantCulture);
}
