using Raylib_cs;

namespace Tarn.Engine.Raylib;

// Codepoints met after the load: rasterised once at every size into free room of the texture.
public sealed partial class FontAtlas
{
    /// <summary>Shelves of glyphs, left to right and top to bottom; the last shelf grows to its tallest glyph.</summary>
    private sealed class ShelfPacker
    {
        private int _penX, _penY, _shelfH;

        public int Width { get; private set; }
        public int Height { get; private set; }
        public int UsedHeight => _penY + _shelfH + Padding;

        public void Reset(int width, int height, bool keepPen = false)
        {
            Width = width;
            Height = height;
            if (!keepPen) { _penX = Padding; _penY = Padding; _shelfH = 0; }
        }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            int penX = _penX, penY = _penY, shelfH = _shelfH;
            if (penX + w + Padding > Width) { penX = Padding; penY += shelfH + Padding; shelfH = 0; }
            x = penX; y = penY;
            if (penY + h + Padding > Height || w + 2 * Padding > Width) return false;
            _penX = penX + w + Padding;
            _penY = penY;
            _shelfH = Math.Max(shelfH, h);
            return true;
        }
    }

    // Runs on the drawing thread, inside a frame: texels already queued for drawing are never
    // overwritten (new glyphs go to free room), so the frame's batch stays right.
    private unsafe void AddOnDemand(int cp)
    {
        if (cp < 0x20 || cp is >= 0xD800 and <= 0xDFFF) return; // control characters and lone surrogates draw nothing
        bool added = false;
        for (int s = 0; s < _sizes.Length; s++)
        {
            GlyphInfo* g = RasteriseOne(_fontData, cp, _sizes[s]);
            if (g != null && IsMissing(*g, cp))
            {
                RL.UnloadFontData(g, 1);
                g = FallbackData() is { } fb ? RasteriseOne(fb, cp, _sizes[s]) : null;
                if (g != null && !IsMissing(*g, cp)) _usedFallback = true;
            }
            if (g == null) continue;
            try
            {
                (int x, int y, int w, int h)? at = null;
                if (HasBitmap(*g))
                {
                    int w = g->Image.Width, h = g->Image.Height;
                    if (!TryPlaceGrowing(w, h, out int x, out int y)) continue;
                    UpdateRegion(*g, x, y);
                    at = (x, y, w, h);
                }
                int before = GlyphCount;
                Store(_sets[s], cp, *g, at);
                added |= GlyphCount > before;
            }
            finally { RL.UnloadFontData(g, 1); }
        }
        if (added) AddedOnDemand++;
    }

    private static unsafe GlyphInfo* RasteriseOne(byte[] font, int cp, int size)
    {
        fixed (byte* data = font)
            return RL.LoadFontData(data, font.Length, size, &cp, 1, FontType.Default);
    }

    // the texels live on the GPU only: a glyph added later is written there by itself
    private static unsafe byte[] GlyphTexels(GlyphInfo g)
    {
        int n = g.Image.Width * g.Image.Height;
        var region = new byte[n * 2];
        byte* coverage = (byte*)g.Image.Data;
        for (int i = 0; i < n; i++)
        {
            region[2 * i] = 0xFF;
            region[2 * i + 1] = coverage[i];
        }
        return region;
    }

    private unsafe void UpdateRegion(GlyphInfo g, int x, int y)
    {
        var region = GlyphTexels(g);
        fixed (byte* p = region) RL.UpdateTextureRec(_texture, new Rectangle(x, y, g.Image.Width, g.Image.Height), p);
    }

    private bool TryPlaceGrowing(int w, int h, out int x, out int y)
    {
        while (!_packer.TryPlace(w, h, out x, out y))
            if (!Grow()) return false;
        return true;
    }

    // A taller texture with the same texels (read back from the GPU, the only place they are
    // kept): glyph places stay valid. The old texture lives until the atlas is disposed, as the
    // frame being drawn may still use it.
    private unsafe bool Grow()
    {
        int width = _packer.Width, height = _packer.Height;
        if (height >= 16384) return false;
        int taller = Math.Min(height * 2, 16384);
        var old = _texture;
        Image texels = RL.LoadImageFromTexture(old);
        if (texels.Data == null || texels.Width != width || texels.Height != height || texels.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (texels.Data != null) RL.UnloadImage(texels);
            return false;
        }
        var pixels = new byte[width * taller * 2];
        int oldBytes = width * height * 2;
        try { new ReadOnlySpan<byte>(texels.Data, oldBytes).CopyTo(pixels); }
        finally { RL.UnloadImage(texels); }
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(pixels.AsSpan(oldBytes))
            .Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        _pixels = pixels;
        _packer.Reset(width, taller, keepPen: true);
        bool shapesUseUs = RL.GetShapesTexture().Id == old.Id;
        Upload();
        _retired.Add(old);
        if (shapesUseUs) RL.SetShapesTexture(_texture, WhiteRect);
        return true;
    }
}
