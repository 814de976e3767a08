using System.Runtime.CompilerServices;

namespace Tarn.Engine.Rendering.Frames;

/// <summary>
/// A growable array that is cleared, never re-created, so a frame description can be refilled
/// every frame without allocating once it has reached its working size.
/// Items are handed out by reference so large structs are not copied.
/// </summary>
public sealed class FrameList<T> where T : struct
{
    private T[] _items;
    private int _count;

    public FrameList(int capacity = 16) => _items = new T[Math.Max(1, capacity)];

    public int Count => _count;

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) ThrowIndex();
            return ref _items[index];
        }
    }

    public void Clear() => _count = 0;

    public void Add(in T item) => AddRef() = item;

    /// <summary>Appends a default item and returns it by reference for filling in place.</summary>
    public ref T AddRef()
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref T slot = ref _items[_count++];
        slot = default;
        return ref slot;
    }

    public Span<T> AsSpan() => _items.AsSpan(0, _count);

    public ReadOnlySpan<T> AsReadOnlySpan() => _items.AsSpan(0, _count);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowIndex() => throw new ArgumentOutOfRangeException("index");
}
