using System.Globalization;

namespace Tarn;

// Console lines, a small scanf, a stable text hash and array helpers.
public static partial class KUtil
{
    /// <summary>A formatted line on standard output (not the engine log).</summary>
    public static void WriteLog(string log, params object?[] args) =>
        Console.WriteLine(args.Length == 0 ? log : string.Format(CultureInfo.InvariantCulture, log, args));

    public static void Log(string text, Vector3 position) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}({1:0.0}, {2:0.0}, {3:0.0})", text, position.X, position.Y, position.Z));

    /// <summary>
    /// Reads <paramref name="input"/> by a format of literal text and the conversions %d (int32),
    /// %f (float) and %s (a word); a blank in the format matches any run of blanks. The values
    /// read before the first mismatch are returned in order.
    /// </summary>
    public static object[] Sscanf(string input, string format)
    {
        var values = new List<object>();
        int i = 0;
        for (int f = 0; f < format.Length; f++)
        {
            char fc = format[f];
            if (char.IsWhiteSpace(fc))
            {
                while (i < input.Length && char.IsWhiteSpace(input[i])) i++;
                continue;
            }
            if (fc != '%' || f + 1 >= format.Length)
            {
                if (i >= input.Length || input[i] != fc) break;
                i++;
                continue;
            }
            char conv = format[++f];
            if (conv == '%')
            {
                if (i >= input.Length || input[i] != '%') break;
                i++;
                continue;
            }
            while (i < input.Length && char.IsWhiteSpace(input[i])) i++;
            int start = i;
            if (conv == 's')
            {
                while (i < input.Length && !char.IsWhiteSpace(input[i])) i++;
                if (i == start) break;
                values.Add(input[start..i]);
                continue;
            }
            if (i < input.Length && input[i] is '+' or '-') i++;
            while (i < input.Length && (char.IsAsciiDigit(input[i]) || (conv == 'f' && input[i] is '.' or 'e' or 'E'))) i++;
            string token = input[start..i];
            if (conv == 'd' && int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) values.Add(n);
            else if (conv == 'f' && float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float x)) values.Add(x);
            else break;
        }
        return values.ToArray();
    }

    /// <summary>The first value read by <paramref name="format"/> as an integer.</summary>
    public static bool Sscanf(string input, string format, out int value)
    {
        var values = Sscanf(input, format);
        value = values.Length > 0 && values[0] is int n ? n : 0;
        return values.Length > 0 && values[0] is int;
    }

    /// <summary>The first value read by <paramref name="format"/> as a float (an integer counts).</summary>
    public static bool Sscanf(string input, string format, out float value)
    {
        var values = Sscanf(input, format);
        value = 0f;
        if (values.Length == 0) return false;
        switch (values[0])
        {
            case float x: value = x; return true;
            case int n: value = n; return true;
            default: return false;
        }
    }

    /// <summary>A hash that stays the same across runs (FNV-1a over the UTF-16 units), unlike <see cref="string.GetHashCode()"/>.</summary>
    public static int StringHash(string text)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in text)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    public static void Memset<T>(T[] array, T value) => Array.Fill(array, value);

    public static void Memset<T>(T[] array, T value, int startIndex, int count) => Array.Fill(array, value, startIndex, count);

    public static KeyValuePair<TKey, TValue> MakePair<TKey, TValue>(TKey key, TValue value) => new(key, value);

    /// <summary>Pairs of keys and values by position, as many as the shorter list has.</summary>
    public static List<KeyValuePair<TKey, TValue>> MakePair<TKey, TValue>(IReadOnlyList<TKey> keys, IReadOnlyList<TValue> values)
    {
        int n = Math.Min(keys.Count, values.Count);
        var pairs = new List<KeyValuePair<TKey, TValue>>(n);
        for (int i = 0; i < n; i++) pairs.Add(new(keys[i], values[i]));
        return pairs;
    }

    public static List<KeyValuePair<TKey, TValue>> MakePair<TKey, TValue>(IDictionary<TKey, TValue> dic) => dic.ToList();

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);
}
