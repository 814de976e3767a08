using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>
/// One texture that holds copies of the small registered textures (UI sprites), packed in shelves,
/// each with a one-texel border that repeats its edge so filtering at its rim reads as clamped.
/// </summary>
internal sealed unsafe class SpritePage : IDisposable
{
    public const int Size = 1024;
    /// <summary>Larger textures are left out: they are few and would fill the page.</summary>
    public const int MaxSide = 256;

    private readonly Dictionary<int, (int X, int Y, int W, int H)> _places = new();
    private int _shelfX, _shelfY, _shelfHeight;

    public SpritePage()
    {
        var blank = new byte[Size * Size * 4];
        fixed (byte* p = blank)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture { get; }

    /// <summary>Where texture <paramref name="id"/> sits on the page, in texels, if it was taken.</summary>
    public bool TryGet(int id, out (int X, int Y, int W, int H) place) => _places.TryGetValue(id, out place);

    /// <summary>Copies the texture onto the page when it is small and there is room; false otherwise.</summary>
    public bool TryAdd(int id, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width > MaxSide || height > MaxSide) return false;
        int w = width + 2, h = height + 2; // the border
        if (_shelfX + w > Size) { _shelfY += _shelfHeight + 1; _shelfX = 0; _shelfHeight = 0; }
        if (_shelfY + h > Size) return false;
        var place = (_shelfX + 1, _shelfY + 1, width, height);
        _shelfX += w + 1;
        _shelfHeight = Math.Max(_shelfHeight, h);
        _places[id] = place;
        Write(place, rgba);
        return true;
    }

    public void Update(int id, ReadOnlySpan<byte> rgba)
    {
        if (_places.TryGetValue(id, out var place)) Write(place, rgba);
    }

    public void Remove(int id) => _places.Remove(id);

    private void Write((int X, int Y, int W, int H) p, ReadOnlySpan<byte> rgba)
    {
        int w = p.W + 2, h = p.H + 2;
        var padded = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - 1, 0, p.H - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - 1, 0, p.W - 1);
                rgba.Slice((sy * p.W + sx) * 4, 4).CopyTo(padded.AsSpan((y * w + x) * 4, 4));
            }
        }
        fixed (byte* d = padded) Raylib_cs.Raylib.UpdateTextureRec(Texture, new Rectangle(p.X - 1, p.Y - 1, w, h), d);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}
