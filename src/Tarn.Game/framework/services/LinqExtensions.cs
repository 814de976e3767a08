/*
 * Runs an action on each element immediately, in the sequence's enumeration order.
 */
namespace Tarn;

public static partial class LinqExtensions
{
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence) action(item);
    }
}
