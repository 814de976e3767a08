/*
 * Turns single values into a type code plus payload and back, for built-in types, arrays, lists
 * and registered records. WriteValue and ReadValue are the entry points, and the methods below
 * them form mirrored pairs for type, payload and element, so a change on one side needs its twin
 * on the other. Both directions recurse through containers and records with a depth that
 * CheckDepth limits. Records are found in the tables that Register fills, so registration has to
 * come before either direction.
 */
using System.Collections;
using System.Runtime.Serialization;

namespace Tarn;

// Reading and writing values in the format described in KBinarySerializer.cs.
public sealed partial class KBinarySerializer
{
    /// <summary>
    /// ReadType looks in the built-in table before it tries the array, list and record codes, so
    /// none of these may also appear in that table.
    /// </summary>
    private const byte NullCode = 0x00, ArrayCode = 0x1E, ListCode = 0x1F, RecordCode = 0x28;

    /// <summary>
    /// The codes are stored in the streams, so changing one breaks data already written. A new type
    /// needs a row here and a case in both WritePayload and ReadPayload.
    /// </summary>
    private static readonly Dictionary<Type, byte> s_builtInCodes = new()
    {
        [typeof(bool)] = 0x01, [typeof(byte)] = 0x02, [typeof(sbyte)] = 0x03, [typeof(char)] = 0x04,
        [typeof(short)] = 0x05, [typeof(ushort)] = 0x06, [typeof(int)] = 0x07, [typeof(uint)] = 0x08,
        [typeof(long)] = 0x09, [typeof(ulong)] = 0x0A, [typeof(float)] = 0x0B, [typeof(double)] = 0x0C,
        [typeof(decimal)] = 0x0D, [typeof(string)] = 0x0E,
        [typeof(Vector2)] = 0x14, [typeof(Vector3)] = 0x15, [typeof(Quaternion)] = 0x16,
        [typeof(Color)] = 0x17, [typeof(Color32)] = 0x18,
    };

    /// <summary>
    /// Built by inverting the table above, so it has to stay below it: static fields are
    /// initialized in textual order. Two types sharing a code would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<byte, Type> s_builtInTypes = s_builtInCodes.ToDictionary(p => p.Value, p => p.Key);

    private static bool IsBuiltIn(Type t) => s_builtInCodes.ContainsKey(t);

    // ---- writing ----

    private void WriteValue(BinaryWriter w, object? value, int depth)
    {
        if (value is null)
        {
            w.Write(NullCode);
            return;
        }
        // The run-time type is written, so a derived record in a list of its base type comes back
        // as the derived one.
        var type = value.GetType();
        WriteType(w, type, depth);
        WritePayload(w, type, value, depth);
    }

    /// <summary>
    /// Container types are spelled from the outside in: List&lt;int[]&gt; becomes 1F 1E 07.
    /// </summary>
    private void WriteType(BinaryWriter w, Type type, int depth)
    {
        CheckDepth(depth);
        if (s_builtInCodes.TryGetValue(type, out var code)) w.Write(code);
        else if (type.IsSZArray)
        {
            w.Write(ArrayCode);
            WriteType(w, type.GetElementType()!, depth + 1);
        }
        else if (IsList(type))
        {
            w.Write(ListCode);
            WriteType(w, type.GetGenericArguments()[0], depth + 1);
        }
        else if (_records.TryGetValue(type, out var info))
        {
            w.Write(RecordCode);
            w.Write(info.Name);
        }
        else throw NotAllowed(type.FullName ?? type.Name);
    }

    private void WritePayload(BinaryWriter w, Type type, object value, int depth)
    {
        // Built-in values return from inside the switch; arrays, lists and records go on below it.
        switch (value)
        {
            case bool v: w.Write(v); return;
            case byte v: w.Write(v); return;
            case sbyte v: w.Write(v); return;
            case char v: w.Write(v); return;
            case short v: w.Write(v); return;
            case ushort v: w.Write(v); return;
            case int v: w.Write(v); return;
            case uint v: w.Write(v); return;
            case long v: w.Write(v); return;
            case ulong v: w.Write(v); return;
            case float v: w.Write(v); return;
            case double v: w.Write(v); return;
            case decimal v: w.Write(v); return;
            case string v: w.Write(v); return;
            case Vector2 v: w.Write(v.X); w.Write(v.Y); return;
            case Vector3 v: w.Write(v.X); w.Write(v.Y); w.Write(v.Z); return;
            case Quaternion v: w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); return;
            case Color v: w.Write(v.R); w.Write(v.G); w.Write(v.B); w.Write(v.A); return;
            case Color32 v: w.Write(v.R); w.Write(v.G); w.Write(v.B); w.Write(v.A); return;
        }
        // Value-type elements arrive here without passing through WriteType, so the depth has to
        // be checked here as well.
        CheckDepth(depth);
        if (type.IsSZArray || IsList(type))
        {
            var elementType = type.IsSZArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            // Arrays and List<T> both implement IList, so one loop serves the two.
            var items = (IList)value;
            // A List<int> of 5 and 6 has the type 1F 07, and its payload is 02, 05 00 00 00, 06 00
            // 00 00: the count and two bare ints.
            w.Write7BitEncodedInt(items.Count);
            foreach (var item in items) WriteElement(w, elementType, item, depth + 1);
            return;
        }
        var info = _records[type];
        w.Write7BitEncodedInt(info.Fields.Length);
        foreach (var f in info.Fields)
        {
            w.Write(f.Name);
            // Each field value carries its own type, which lets a reader consume a field its class
            // no longer has.
            WriteValue(w, f.GetValue(value), depth + 1);
        }
    }

    private void WriteElement(BinaryWriter w, Type elementType, object? item, int depth)
    {
        // value-type elements (struct records too) are never null, so they need no type of their own
        if (elementType.IsValueType) WritePayload(w, elementType, item!, depth);
        else WriteValue(w, item, depth);
    }

    // ---- reading ----

    private object? ReadValue(BinaryReader r, int depth)
    {
        var type = ReadType(r, depth);
        return type is null ? null : ReadPayload(r, type, depth);
    }

    /// <summary>The type a stream names, or null for a null value; anything not allowed is refused here.</summary>
    private Type? ReadType(BinaryReader r, int depth)
    {
        // A long run of 0x1E bytes would otherwise recurse until the stack ran out.
        CheckDepth(depth);
        byte code = r.ReadByte();
        if (code == NullCode) return null;
        if (s_builtInTypes.TryGetValue(code, out var t)) return t;
        switch (code)
        {
            case ArrayCode:
                // The inner call answers null for code 0x00, which is no element type, so the
                // bytes 1E 00 are refused as corrupt.
                return (ReadType(r, depth + 1) ?? throw Corrupt("an array without element type")).MakeArrayType();
            case ListCode:
                return typeof(List<>).MakeGenericType(ReadType(r, depth + 1) ?? throw Corrupt("a list without element type"));
            case RecordCode:
                string name = r.ReadString();
                // The name is only a key into the registered records; no type is loaded by it.
                return _recordsByName.TryGetValue(name, out var rec) ? rec : throw NotAllowed(name);
            default:
                throw Corrupt($"unknown type code 0x{code:X2}");
        }
    }

    private object ReadPayload(BinaryReader r, Type type, int depth)
    {
        if (s_builtInCodes.TryGetValue(type, out var code))
        {
            // Arguments are evaluated left to right, so components are read in the order
            // WritePayload wrote them. The last arm serves 0x18, the one code left in the table.
            return code switch
            {
                0x01 => r.ReadBoolean(),
                0x02 => r.ReadByte(),
                0x03 => r.ReadSByte(),
                0x04 => r.ReadChar(),
                0x05 => r.ReadInt16(),
                0x06 => r.ReadUInt16(),
                0x07 => r.ReadInt32(),
                0x08 => r.ReadUInt32(),
                0x09 => r.ReadInt64(),
                0x0A => r.ReadUInt64(),
                0x0B => r.ReadSingle(),
                0x0C => r.ReadDouble(),
                0x0D => r.ReadDecimal(),
                0x0E => r.ReadString(),
                0x14 => new Vector2(r.ReadSingle(), r.ReadSingle()),
                0x15 => new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                0x16 => new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                0x17 => new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                _ => new Color32(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte()),
            };
        }
        CheckDepth(depth);
        if (type.IsSZArray || IsList(type))
        {
            var elementType = type.IsSZArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            int count = r.Read7BitEncodedInt();
            // The 7-bit encoding can carry a negative int, which would make the list constructor
            // below throw an ArgumentOutOfRangeException instead of a SerializationException.
            if (count < 0) throw Corrupt("a negative count");
            // grow as the data arrives rather than trusting the count with one big allocation
            var items = new List<object?>(Math.Min(count, 1024));
            // Each element takes at least one byte, so a count larger than the data ends in an
            // EndOfStreamException, which Deserialize rethrows as a SerializationException.
            for (int i = 0; i < count; i++) items.Add(ReadElement(r, elementType, depth + 1));
            if (type.IsSZArray)
            {
                var array = Array.CreateInstance(elementType, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                return array;
            }
            // The argument is the list's capacity, not its length, so the list starts empty and is
            // filled by Add.
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        return ReadRecord(r, type, depth);
    }

    private object? ReadElement(BinaryReader r, Type elementType, int depth)
    {
        // The same test as in WriteElement, so both sides agree on whether a type code comes
        // before the element. A list of "a" and null holds 0E 01 61 and then 00.
        if (elementType.IsValueType) return ReadPayload(r, elementType, depth);
        var type = ReadType(r, depth);
        if (type is null) return null;
        // Checked before the payload is read, so a wrong type is reported as corruption and does
        // not fail later when the container is filled.
        if (!elementType.IsAssignableFrom(type))
            throw Corrupt($"a {type.FullName} where a {elementType.FullName} belongs");
        return ReadPayload(r, type, depth);
    }

    private object ReadRecord(BinaryReader r, Type type, int depth)
    {
        var info = _records[type];
        // Fields the stream does not mention keep the values they have after construction, so data
        // written before a field was added can still be read.
        var record = Activator.CreateInstance(type)!;
        int count = r.Read7BitEncodedInt();
        if (count < 0) throw Corrupt("a negative field count");
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            var valueType = ReadType(r, depth + 1);
            object? value = valueType is null ? null : ReadPayload(r, valueType, depth + 1);
            // The value has been read by now, so skipping an unknown field leaves the stream at
            // the next field's name.
            if (!info.ByName.TryGetValue(name, out var field)) continue;
            // Null fits any field that is not a value type. Numbers are not converted: an int
            // field given an int64 (0x09) is refused.
            bool fits = valueType is null ? !field.FieldType.IsValueType : field.FieldType.IsAssignableFrom(valueType);
            if (!fits)
                throw Corrupt($"field {type.Name}.{name} given a {valueType?.FullName ?? "null"}");
            // The record is held as object, so a struct stays in one box and each SetValue changes
            // that same box.
            field.SetValue(record, value);
        }
        return record;
    }

    private static void CheckDepth(int depth)
    {
        // Counting starts at 0, so depth 64 passes and 65 throws. This exception can be caught,
        // whereas a stack overflow would end the process.
        if (depth > MaxDepth)
            throw new SerializationException($"KSerialization: values nest deeper than {MaxDepth} levels (a cycle?).");
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can be used in throw
    /// expressions after ?? and in conditionals; Corrupt works the same way.
    /// </summary>
    private static SerializationException NotAllowed(string typeName) =>
        new($"KSerialization: type '{typeName}' is not allowed. Only vectors, quaternions, colours, primitives, " +
            "strings, arrays and lists of those, and records registered with KSerialization.Register are accepted.");

    private static SerializationException Corrupt(string what) => new($"KSerialization: the stream is corrupt: {what}.");
}
