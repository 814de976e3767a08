namespace Tarn;

/// <summary>
/// An equality comparer from a function. Without a hash function every element hashes alike,
/// so set operations stay correct for any equality, at the cost of comparing pairwise.
/// </summary>
public sealed class LambdaComparer<T> : IEqualityComparer<T>
{
    private readonly Func<T, T, bool> _equals;
    private readonly Func<T, int> _hash;

    public LambdaComparer(Func<T, T, bool> equals, Func<T, int>? hash = null)
    {
        _equals = equals;
        _hash = hash ?? (_ => 0);
    }

    public bool Equals(T? x, T? y)
    {
        if (x is null || y is null) return x is null && y is null;
        return _equals(x, y);
    }

    public int GetHashCode(T obj) => _hash(obj);
}
