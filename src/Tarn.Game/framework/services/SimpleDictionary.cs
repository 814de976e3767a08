using System.Globalization;

namespace Tarn;

/// <summary>An ordered text key-value store, saved as lines of key "=" value.</summary>
public sealed class SimpleDictionary
{
    public List<string> keys = new();
    public List<string> values = new();

    /// <summary>The value of the first entry with <paramref name="key"/> (case-sensitive), or the empty text.</summary>
    public string Get(string key)
    {
        int i = keys.IndexOf(key);
        return i < 0 ? "" : values[i];
    }

    public int GetInt(string key) =>
        int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public float GetFloat(string key) =>
        float.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    public bool GetBool(string key) => bool.TryParse(Get(key), out bool v) && v;

    /// <summary>
    /// Single digits at every second character ("1,2,3" gives 1, 2, 3): length/2 + 1 elements,
    /// 0 for a character that is not a digit and for an element no character fills.
    /// </summary>
    public int[] GetIntArray(string key)
    {
        string value = Get(key);
        var result = new int[value.Length / 2 + 1];
        for (int i = 0; i < result.Length; i++)
        {
            int pos = i * 2;
            if (pos < value.Length && char.IsAsciiDigit(value[pos])) result[i] = value[pos] - '0';
        }
        return result;
    }

    /// <summary>The value split at <paramref name="separator"/>, each part a float; a part that does not read throws.</summary>
    public float[] GetFloatArray(string name, char separator)
    {
        var parts = Get(name).Split(separator);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        return result;
    }

    /// <summary>The value split at each <paramref name="compare"/>, each part an integer; an empty part gives 0, one that does not read throws.</summary>
    public int[] GetIntArray(string name, string compare)
    {
        var parts = Get(name).Split(compare);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = parts[i].Length == 0 ? 0 : int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return result;
    }

    public void Set(string key, string val)
    {
        int i = keys.IndexOf(key);
        if (i >= 0)
        {
            values[i] = val;
            return;
        }
        keys.Add(key);
        values.Add(val);
    }

    public void Remove(string key)
    {
        int i = keys.IndexOf(key);
        if (i < 0) return;
        keys.RemoveAt(i);
        values.RemoveAt(i);
    }

    public int Count() => keys.Count;

    /// <summary>Writes the entries in order under the data folder; a name leading out of it is refused.</summary>
    public void Save(string fileName)
    {
        string path = KUtil.ResolveDataFile(fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var writer = new StreamWriter(path, append: false);
        for (int i = 0; i < keys.Count; i++)
        {
            writer.Write(keys[i]);
            writer.Write('=');
            writer.WriteLine(values[i]);
        }
    }

    /// <summary>
    /// Empties the store and reads the file at <paramref name="fileName"/> as given. The key ends
    /// at the first "="; lines without a key are skipped. A read failure ends the load quietly,
    /// keeping the entries read so far.
    /// </summary>
    public void Load(string fileName)
    {
        keys.Clear();
        values.Clear();
        try
        {
            using var reader = new StreamReader(fileName);
            while (reader.ReadLine() is { } line)
            {
                int eq = line.IndexOf('=');
                if (eq <= 0) continue;
                Set(line[..eq], line[(eq + 1)..]);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
