namespace Tarn.Engine.UI;

/// <summary>
/// An ordered list of draw commands the backend walks front to back of the array (first drawn
/// first). Its buffer is kept between frames, so rebuilding the same UI allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[64];

    public int Count { get; private set; }

    /// <summary>Bumped on every rebuild.</summary>
    public int Version { get; private set; }

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UiDrawCommand> AsSpan() => _items.AsSpan(0, Count);

    public void Clear()
    {
        // drop references to widgets and strings so the list keeps nothing alive
        Array.Clear(_items, 0, Count);
        Count = 0;
        Version++;
    }

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>Clears without dropping references, for a rebuild that follows at once.</summary>
    internal void Reset()
    {
        Count = 0;
        Version++;
    }

    /// <summary>Clears the stale tail left after a rebuild that produced fewer commands.</summary>
    internal void TrimStale(int previousCount)
    {
        if (previousCount > Count) Array.Clear(_items, Count, previousCount - Count);
    }
}
