namespace Tarn;

public static partial class DictionaryExtensions
{
    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing.</summary>
    public static TValue GetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue defaultValue) =>
        dic.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Adds or replaces.</summary>
    public static void SetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value) => dic[key] = value;

    /// <summary>Adds only a missing key; false when the key was there already (its value is kept).</summary>
    public static bool TryAdd<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value)
    {
        if (dic.ContainsKey(key)) return false;
        dic.Add(key, value);
        return true;
    }

    /// <summary>Removes the entries the predicate selects; how many were removed.</summary>
    public static int RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dic, Func<KeyValuePair<TKey, TValue>, bool> match)
    {
        var doomed = dic.Where(match).Select(p => p.Key).ToList();
        foreach (var k in doomed) dic.Remove(k);
        return doomed.Count;
    }
}
