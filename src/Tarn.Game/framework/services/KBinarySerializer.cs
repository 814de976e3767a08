using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;

namespace Tarn;

/*
 * Compact binary format of KBinarySerializer. Integers and floats are little-endian as
 * BinaryWriter writes them; "varint" is BinaryWriter's 7-bit encoded int; "text" is
 * BinaryWriter.Write(string) (UTF-8 length as varint, then the bytes).
 *
 *   stream   = 'K' 'S' 'R' version:byte(1)  value
 *   value    = type payload            (type 0x00, null, has no payload)
 *   type     = code:byte [more]
 *
 *   code  type        payload
 *   0x00  null        -
 *   0x01  bool        1 byte        0x08  uint32   4 bytes
 *   0x02  byte        1 byte        0x09  int64    8 bytes
 *   0x03  sbyte       1 byte        0x0A  uint64   8 bytes
 *   0x04  char        UTF-8 char    0x0B  single   4 bytes
 *   0x05  int16       2 bytes       0x0C  double   8 bytes
 *   0x06  uint16      2 bytes       0x0D  decimal  16 bytes
 *   0x07  int32       4 bytes       0x0E  string   text
 *   0x14  Vector2     x y (singles)
 *   0x15  Vector3     x y z (singles)
 *   0x16  Quaternion  x y z w (singles)
 *   0x17  Color       r g b a (singles)
 *   0x18  Color32     r g b a (bytes)
 *   0x1E  T[]         more = element type;  payload = count:varint, then the elements
 *   0x1F  List<T>     more = element type;  payload as for an array
 *   0x28  record      more = registered name:text;  payload = field count:varint, then per
 *                     field: name:text value
 *
 * An element of a value type is its bare payload; an element of a reference type (string,
 * array, list, record) is a whole value, so it may be null. Record fields are written in
 * ordinal name order and matched by name when read; a field the class no longer has is read
 * and dropped. References are not preserved: a graph is written as a tree, and nesting
 * deeper than MaxDepth (a cycle) is refused.
 *
 * Only the types above and records registered with Register are accepted, in both
 * directions: a stream that names any other type is refused before anything is made from it,
 * unlike the platform's old object-graph formatter, which would load whatever a stream named.
 */

/// <summary>The framework's object-graph serialiser over an allow-list of types (format above).</summary>
public sealed partial class KBinarySerializer
{
    public const int MaxDepth = 64;

    private static readonly byte[] s_magic = "KSR"u8.ToArray();
    private const byte Version = 1;

    private readonly ConcurrentDictionary<string, Type> _recordsByName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, RecordInfo> _records = new();
    private readonly object _registerLock = new();

    private sealed record RecordInfo(string Name, FieldInfo[] Fields, Dictionary<string, FieldInfo> ByName);

    /// <summary>Allows a plain record: a class with a parameterless constructor or a struct, whose public fields are all of allowed types.</summary>
    public void Register<T>(string? name = null) => Register(typeof(T), name);

    public void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        name ??= type.FullName ?? type.Name;
        lock (_registerLock)
        {
            if (_records.TryGetValue(type, out var known))
            {
                if (known.Name != name)
                    throw new ArgumentException($"KSerialization: {type.FullName} is already allowed as '{known.Name}'.", nameof(name));
                return;
            }
            if (IsBuiltIn(type) || type.IsArray || IsList(type))
                throw new ArgumentException($"KSerialization: {type.FullName} is allowed already and is not a record.", nameof(type));
            if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type.IsEnum || type.IsPointer)
                throw new ArgumentException($"KSerialization: {type.FullName} cannot be a record.", nameof(type));
            if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
                throw new ArgumentException($"KSerialization: record {type.FullName} needs a public parameterless constructor.", nameof(type));
            if (_recordsByName.TryGetValue(name, out var other) && other != type)
                throw new ArgumentException($"KSerialization: the name '{name}' is taken by {other.FullName}.", nameof(name));

            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                .OrderBy(f => f.Name, StringComparer.Ordinal)
                .ToArray();
            foreach (var f in fields)
            {
                if (f.FieldType != type && !IsAllowed(f.FieldType))
                    throw new ArgumentException(
                        $"KSerialization: field {type.Name}.{f.Name} is of type {f.FieldType.FullName}, which is not allowed; register it first.",
                        nameof(type));
            }
            _records[type] = new RecordInfo(name, fields, fields.ToDictionary(f => f.Name, StringComparer.Ordinal));
            _recordsByName[name] = type;
        }
    }

    /// <summary>Whether a value of this type can be written and read back.</summary>
    public bool IsAllowed(Type type)
    {
        if (IsBuiltIn(type) || _records.ContainsKey(type)) return true;
        if (type.IsSZArray) return IsAllowed(type.GetElementType()!);
        return IsList(type) && IsAllowed(type.GetGenericArguments()[0]);
    }

    public void Serialize(Stream stream, object? graph)
    {
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        Serialize(writer, graph);
    }

    public void Serialize(BinaryWriter writer, object? graph)
    {
        writer.Write(s_magic);
        writer.Write(Version);
        WriteValue(writer, graph, 0);
        writer.Flush();
    }

    public object? Deserialize(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        return Deserialize(reader);
    }

    public object? Deserialize(BinaryReader reader)
    {
        try
        {
            var head = reader.ReadBytes(s_magic.Length + 1);
            if (head.Length != s_magic.Length + 1 || !head.AsSpan(0, s_magic.Length).SequenceEqual(s_magic))
                throw new SerializationException("KSerialization: the stream does not start with a KSR header.");
            if (head[^1] != Version)
                throw new SerializationException($"KSerialization: format version {head[^1]} is not supported.");
            return ReadValue(reader, 0);
        }
        catch (EndOfStreamException ex)
        {
            throw new SerializationException("KSerialization: the stream ended inside a value.", ex);
        }
    }

    public T? Deserialize<T>(Stream stream) => Cast<T>(Deserialize(stream));

    public T? Deserialize<T>(BinaryReader reader) => Cast<T>(Deserialize(reader));

    private static T? Cast<T>(object? value) => value switch
    {
        null => default,
        T t => t,
        _ => throw new SerializationException(
            $"KSerialization: the stream holds a {value.GetType().FullName}, not a {typeof(T).FullName}."),
    };

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
