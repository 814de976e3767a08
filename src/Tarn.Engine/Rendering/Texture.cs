/*
 * Holds an image in memory and counts its changes in Version. Create and SetPixels copy the
 * caller's bytes, and Check runs before anything is stored, so a rejected call leaves an existing
 * texture as it was.
 */
using Tarn.Engine.Core;

namespace Tarn.Engine.Rendering;

/// <summary>An RGBA8 image made by code, shared by reference; the backend uploads it on first use and after each change.</summary>
public sealed class Texture : ISharedAsset
{
    /// <summary>
    /// Its length stays Width * Height * 4; the index arithmetic in SetPixel and the step of 4 in
    /// Fill depend on that.
    /// </summary>
    private byte[] _pixels;

    private Texture(string name, int width, int height, byte[] pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Bumped on every change, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Rows from the top, four bytes per pixel (r, g, b, a).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public static Texture Create(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        Check(width, height, rgba.Length);
        return new Texture(name, width, height, rgba.ToArray());
    }

    /// <summary>
    /// Fill bumps Version, so a solid texture starts at 1 while one from Create starts at 0.
    /// </summary>
    public static Texture Solid(string name, int width, int height, Color color)
    {
        Check(width, height, width * height * 4);
        var t = new Texture(name, width, height, new byte[width * height * 4]);
        t.Fill(color);
        return t;
    }

    public void SetPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        Check(width, height, rgba.Length);
        // The array is reused when the byte count matches, even if the shape differs: 4x2 and 2x4
        // both take 32 bytes.
        if (_pixels.Length != rgba.Length) _pixels = new byte[rgba.Length];
        rgba.CopyTo(_pixels);
        Width = width;
        Height = height;
        Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        // The cast turns a negative value into a huge one, so one comparison covers both bounds. A
        // pixel outside is ignored and Version stays put.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        uint v = c.ToRgba32();
        // At width 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 4 = 36.
        int i = (y * Width + x) * 4;
        _pixels[i] = (byte)(v >> 24); _pixels[i + 1] = (byte)(v >> 16); _pixels[i + 2] = (byte)(v >> 8); _pixels[i + 3] = (byte)v;
        Version++;
    }

    public void Fill(Color c)
    {
        uint v = c.ToRgba32();
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = (byte)(v >> 24); _pixels[i + 1] = (byte)(v >> 16); _pixels[i + 2] = (byte)(v >> 8); _pixels[i + 3] = (byte)v;
        }
        Version++;
    }

    private static void Check(int width, int height, int bytes)
    {
        // The size limit also keeps the product below in int range: 16384 * 16384 * 4 is 2^30.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} is not allowed.");
        if (bytes != width * height * 4)
            throw new ArgumentException($"A {width}x{height} RGBA texture needs {width * height * 4} bytes, got {bytes}.");
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
