namespace Tarn;

public static partial class LinqExtensions
{
    /// <summary>The elements of <paramref name="first"/> that match none of <paramref name="second"/> by <paramref name="equals"/>.</summary>
    public static IEnumerable<T> Except<T>(this IEnumerable<T> first, IEnumerable<T> second, Func<T, T, bool> equals) =>
        first.Except(second, new LambdaComparer<T>(equals));

    /// <summary>The elements of <paramref name="first"/> that match one of <paramref name="second"/> by <paramref name="equals"/>.</summary>
    public static IEnumerable<T> Intersect<T>(this IEnumerable<T> first, IEnumerable<T> second, Func<T, T, bool> equals) =>
        first.Intersect(second, new LambdaComparer<T>(equals));

    /// <summary>The index of the first element the predicate accepts, or -1.</summary>
    public static int FindIndex<T>(this IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        int i = 0;
        foreach (var item in sequence)
        {
            if (predicate(item)) return i;
            i++;
        }
        return -1;
    }

    // Same behaviour as the platform's MaxBy and MinBy, which these names would otherwise hide
    // inside the game's namespace.
    public static T? MaxBy<T, TKey>(this IEnumerable<T> sequence, Func<T, TKey> key) => Enumerable.MaxBy(sequence, key);

    public static T? MinBy<T, TKey>(this IEnumerable<T> sequence, Func<T, TKey> key) => Enumerable.MinBy(sequence, key);
}
