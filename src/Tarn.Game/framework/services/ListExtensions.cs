namespace Tarn;

public static class ListExtensions
{
    /// <summary>Adds the item unless the list holds it already; whether it was added.</summary>
    public static bool AddUnique<T>(this List<T> list, T item)
    {
        if (list.Contains(item)) return false;
        list.Add(item);
        return true;
    }

    /// <summary>Cuts the list to <paramref name="size"/> or pads it with <paramref name="fill"/>.</summary>
    public static void Resize<T>(this List<T> list, int size, T fill = default!)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (size < list.Count) list.RemoveRange(size, list.Count - size);
        else
        {
            if (size > list.Capacity) list.Capacity = size;
            while (list.Count < size) list.Add(fill);
        }
    }
}
