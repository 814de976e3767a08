namespace Tarn;

public static partial class DictionaryExtensions
{
    /// <summary>Removes the key when present; a missing key is not an error.</summary>
    public static void TryRemove<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key)
    {
        if (dic.ContainsKey(key)) dic.Remove(key);
    }
}
