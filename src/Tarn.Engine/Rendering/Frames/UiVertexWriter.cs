namespace Tarn.Engine.Rendering.Frames;

/// <summary>Appends triangles to the UI's vertex array and keeps the box around what it wrote.</summary>
public sealed class UiVertexWriter
{
    private UiVertex[] _items = new UiVertex[1024];

    internal int Count;
    internal float MinX, MinY, MaxX, MaxY;

    internal UiVertex[] Items => _items;

    internal void Reserve(int count)
    {
        if (_items.Length >= count) return;
        Array.Resize(ref _items, Math.Max(count, _items.Length * 2));
    }

    internal void BeginBounds()
    {
        MinX = MinY = float.PositiveInfinity;
        MaxX = MaxY = float.NegativeInfinity;
    }

    public void Vertex(float x, float y, float u, float v, uint rgba)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new UiVertex(x, y, u, v, rgba);
        if (x < MinX) MinX = x;
        if (x > MaxX) MaxX = x;
        if (y < MinY) MinY = y;
        if (y > MaxY) MaxY = y;
    }

    public void Triangle(float x0, float y0, float x1, float y1, float x2, float y2, float u, float v, uint rgba)
    {
        Vertex(x0, y0, u, v, rgba);
        Vertex(x1, y1, u, v, rgba);
        Vertex(x2, y2, u, v, rgba);
    }

    /// <summary>An axis-aligned rectangle mapped to the texture rectangle (u0, v0)–(u1, v1), as two triangles.</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint rgba)
    {
        Vertex(x0, y0, u0, v0, rgba);
        Vertex(x0, y1, u0, v1, rgba);
        Vertex(x1, y1, u1, v1, rgba);
        Vertex(x0, y0, u0, v0, rgba);
        Vertex(x1, y1, u1, v1, rgba);
        Vertex(x1, y0, u1, v0, rgba);
    }
}
