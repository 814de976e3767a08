using System.Globalization;
using System.Reflection;
using System.Xml;
using System.Xml.Serialization;

namespace Tarn;

// Object graphs as XML or through the framework's allow-listed binary serialiser, never a
// formatter that would make whatever type a file names.
public static partial class KUtil
{
    public static void SerializeXML<T>(string filename, T obj)
    {
        var serializer = new XmlSerializer(typeof(T));
        using var writer = XmlWriter.Create(filename, new XmlWriterSettings { Indent = true });
        serializer.Serialize(writer, obj);
    }

    /// <summary>Reads a <typeparamref name="T"/> back; document type declarations and outside entities are refused.</summary>
    public static T? DeserializeXML<T>(string filename)
    {
        var serializer = new XmlSerializer(typeof(T));
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(filename, settings);
        return (T?)serializer.Deserialize(reader);
    }

    public static void SerializeBinary(string filename, object? graph) =>
        KFile.WriteAllBinaryDatas(filename, (serializer, stream) => serializer.Serialize(stream, graph));

    /// <summary>The graph stored in the file, or the default when the file is missing; a type outside the allow-list is refused.</summary>
    public static T? DeserializeBinary<T>(string filename)
    {
        T? result = default;
        KFile.ReadAllBinaryDatas(filename, (serializer, stream) => result = serializer.Deserialize<T>(stream));
        return result;
    }

    /// <summary>A memory stream holding the serialised graph, positioned at its start.</summary>
    public static MemoryStream MakeSerializableStream(object? graph)
    {
        var stream = new MemoryStream();
        KSerialization.Serialize(stream, graph);
        stream.Position = 0;
        return stream;
    }

    public static T? MakeDeserializableStream<T>(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return KSerialization.Deserialize<T>(stream);
    }

    /// <summary>A binary writer over a new memory stream.</summary>
    public static BinaryWriter MakeSerializableWriter() => new(new MemoryStream(), System.Text.Encoding.UTF8);

    /// <summary>A binary reader over the given bytes.</summary>
    public static BinaryReader MakeDeserializableReader(byte[] bytes) =>
        new(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8);

    public static void WriteAllBinaryDataInfos<T>(string filename, List<T> infos)
    {
        AllowInfo<T>();
        SerializeBinary(filename, infos);
    }

    public static List<T>? ReadAllBinaryDataInfos<T>(string filename)
    {
        AllowInfo<T>();
        return DeserializeBinary<List<T>>(filename);
    }

    // The info type is named by the calling code, not by the file, so allowing it keeps the
    // allow-list's promise: a file can still only produce types the program asked for.
    private static void AllowInfo<T>()
    {
        var shared = KSerialization.GetBinaryFormatter();
        if (!shared.IsAllowed(typeof(T))) shared.Register<T>();
    }

    /// <summary>
    /// Loads a data-info table from a spreadsheet saved as text (comma- or tab-separated, a
    /// header row of public field names) and stores it in its binary cache. Unknown columns are
    /// ignored; a cell that does not read leaves the field's default.
    /// </summary>
    public static List<T>? LoadExcelDataInfos<T>(string excelPath, string cachePath) where T : new()
    {
        if (!File.Exists(excelPath))
        {
            KLogger.WriteError("[Error]File Not Found.");
            return null;
        }
        var lines = File.ReadAllLines(excelPath).Where(l => l.Length > 0).ToArray();
        var infos = new List<T>();
        if (lines.Length > 0)
        {
            char sep = lines[0].Contains('\t') ? '\t' : ',';
            var header = lines[0].Split(sep).Select(h => h.Trim()).ToArray();
            var fields = header.Select(h => typeof(T).GetField(h, BindingFlags.Instance | BindingFlags.Public)).ToArray();
            foreach (var line in lines.Skip(1))
            {
                object row = new T();
                var cells = line.Split(sep);
                for (int c = 0; c < Math.Min(cells.Length, fields.Length); c++)
                    if (fields[c] is { } f && TryConvertCell(cells[c].Trim(), f.FieldType, out var value)) f.SetValue(row, value);
                infos.Add((T)row);
            }
        }
        WriteAllBinaryDataInfos(cachePath, infos);
        return infos;
    }

    private static bool TryConvertCell(string cell, Type type, out object? value)
    {
        value = null;
        try
        {
            if (type == typeof(string)) value = cell;
            else if (type.IsEnum) value = Enum.Parse(type, cell, ignoreCase: true);
            else if (type == typeof(bool)) value = bool.Parse(cell);
            else value = Convert.ChangeType(cell, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return false;
        }
    }
}
