namespace Tarn;

/// <summary>
/// The shared object-graph serialiser. It replaces the platform's removed binary formatter
/// with <see cref="KBinarySerializer"/>, which accepts only an allow-list of types.
/// </summary>
public static class KSerialization
{
    private static KBinarySerializer? s_binary_formatter;
    private static readonly object s_lock = new();

    /// <summary>A new serialiser that knows the vector, rotation and colour values.</summary>
    public static KBinarySerializer MakeBinaryFormatter() => new();

    public static KBinarySerializer GetBinaryFormatter()
    {
        if (s_binary_formatter is not null) return s_binary_formatter;
        lock (s_lock) return s_binary_formatter ??= MakeBinaryFormatter();
    }

    /// <summary>Allows a plain record in the shared serialiser.</summary>
    public static void Register<T>(string? name = null) => GetBinaryFormatter().Register<T>(name);

    public static void Register(Type type, string? name = null) => GetBinaryFormatter().Register(type, name);

    public static void Serialize(Stream stream, object? graph) => GetBinaryFormatter().Serialize(stream, graph);

    public static void Serialize(BinaryWriter writer, object? graph) => GetBinaryFormatter().Serialize(writer, graph);

    public static object? Deserialize(Stream stream) => GetBinaryFormatter().Deserialize(stream);

    public static object? Deserialize(BinaryReader reader) => GetBinaryFormatter().Deserialize(reader);

    public static T? Deserialize<T>(Stream stream) => GetBinaryFormatter().Deserialize<T>(stream);

    public static T? Deserialize<T>(BinaryReader reader) => GetBinaryFormatter().Deserialize<T>(reader);
}
