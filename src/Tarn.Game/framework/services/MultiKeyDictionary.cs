/*
 * Wraps one dictionary keyed by a value tuple, so an entry matches only when both keys are equal,
 * in the same order.
 */
namespace Tarn;

/// <summary>A dictionary keyed by a pair of keys.</summary>
public sealed class MultiKeyDictionary<TKey1, TKey2, TValue> where TKey1 : notnull where TKey2 : notnull
{
    private readonly Dictionary<(TKey1, TKey2), TValue> _map = new();

    public TValue this[TKey1 key1, TKey2 key2]
    {
        // Throws KeyNotFoundException for an absent pair, whereas TryGetValue returns false and
        // the default value.
        get => _map[(key1, key2)];
        set => _map[(key1, key2)] = value;
    }

    public int Count => _map.Count;

    public bool ContainsKey(TKey1 key1, TKey2 key2) => _map.ContainsKey((key1, key2));

    public bool TryGetValue(TKey1 key1, TKey2 key2, out TValue value) => _map.TryGetValue((key1, key2), out value!);

    public bool Remove(TKey1 key1, TKey2 key2) => _map.Remove((key1, key2));

    public void Clear() => _map.Clear();
}
