namespace Tarn.Engine.Rendering.Frames;

/// <summary>
/// Appends one command's vertices and triangles (indices counted from the command's first
/// vertex, so they stay valid when the command's vertices move) and keeps the box around them.
/// </summary>
public sealed class UiVertexWriter
{
    /// <summary>The most vertices one command may have: its triangles are drawn with 16-bit indices.</summary>
    public const int MaxVerticesPerCommand = 65536;

    private UiVertex[] _items = new UiVertex[1024];
    private int[] _indices = new int[1536];

    internal int Count;
    internal int IndexCount;
    internal int CommandStart;
    internal float MinX, MinY, MaxX, MaxY;

    internal UiVertex[] Items => _items;
    internal int[] Indices => _indices;

    internal void Reserve(int vertices, int indices)
    {
        if (_items.Length < vertices) Array.Resize(ref _items, Math.Max(vertices, _items.Length * 2));
        if (_indices.Length < indices) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    internal void BeginCommand()
    {
        CommandStart = Count;
        MinX = MinY = float.PositiveInfinity;
        MaxX = MaxY = float.NegativeInfinity;
    }

    /// <summary>Vertices the current command still has room for.</summary>
    public int Room => MaxVerticesPerCommand - (Count - CommandStart);

    /// <summary>Adds a vertex and returns its number within the command.</summary>
    public int Vertex(float x, float y, float u, float v, uint rgba)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new UiVertex(x, y, u, v, rgba);
        if (x < MinX) MinX = x;
        if (x > MaxX) MaxX = x;
        if (y < MinY) MinY = y;
        if (y > MaxY) MaxY = y;
        return Count - 1 - CommandStart;
    }

    /// <summary>A triangle of three vertices already added (numbers from <see cref="Vertex"/>).</summary>
    public void Triangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    public void Triangle(float x0, float y0, float x1, float y1, float x2, float y2, float u, float v, uint rgba)
    {
        if (Room < 3) return;
        int a = Vertex(x0, y0, u, v, rgba), b = Vertex(x1, y1, u, v, rgba), c = Vertex(x2, y2, u, v, rgba);
        Triangle(a, b, c);
    }

    /// <summary>An axis-aligned rectangle mapped to the texture rectangle (u0, v0)–(u1, v1).</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint rgba)
    {
        if (Room < 4) return;
        int a = Vertex(x0, y0, u0, v0, rgba), b = Vertex(x0, y1, u0, v1, rgba);
        int c = Vertex(x1, y1, u1, v1, rgba), d = Vertex(x1, y0, u1, v0, rgba);
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}
