using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Raylib;

public sealed record FontAtlasOptions
{
    /// <summary>A TrueType file; null picks NanumSquareRound (next to the program first, then installed).</summary>
    public string? FontPath { get; init; }
    /// <summary>Supplies glyphs the main font lacks; null picks NanumBarunGothic or NanumGothic.</summary>
    public string? FallbackFontPath { get; init; }
    /// <summary>Rasterised sizes in pixels; text at other sizes scales from the nearest larger one.</summary>
    public int[] BaseSizes { get; init; } = [24, 48];
    /// <summary>Line advance as a multiple of the text size.</summary>
    public float LineSpacing { get; init; } = 1.25f;
    /// <summary>
    /// Codepoints rasterised at load (printable ASCII is always among them); null: ASCII and common
    /// punctuation. Any other codepoint is rasterised into the atlas the first time it is measured or drawn.
    /// </summary>
    public int[]? StartCodepoints { get; init; }
    /// <summary>Asked for the start codepoints when the atlas loads (after the window opened), so they can be gathered meanwhile.</summary>
    public Func<int[]>? StartCodepointsSource { get; init; }
}

/// <summary>
/// One texture holding the glyphs the game draws at one or two sizes, plus a white block for shapes
/// and a soft dot for particles, so text, panels and particles share one texture and batch together.
/// It starts with the codepoints it is given and rasterises any other codepoint the first time it is
/// measured or drawn, into free room of the same texture (growing it when full), so a pupil's name or
/// typed text never shows a missing glyph. Glyph lookup is ours (direct arrays for ASCII and Hangul
/// syllables, a dictionary for the rest): raylib's own text drawing searches its glyph list linearly
/// per character, which costs milliseconds here.
/// </summary>
public sealed partial class FontAtlas : ITextMeasurer, IDisposable
{
    private const int Padding = 2;
    private const int HangulFirst = 0xAC00, HangulLast = 0xD7A3;

    internal struct Glyph
    {
        public short X, Y, W, H;
        public short OffsetX, OffsetY, Advance;
        public bool Present;
    }

    private sealed class SizeSet
    {
        public int BaseSize;
        public readonly Glyph[] Ascii = new Glyph[128];
        public readonly Glyph[] Hangul = new Glyph[HangulLast - HangulFirst + 1];
        public readonly Dictionary<int, Glyph> Other = new();
        public Glyph Fallback;
    }

    private struct Line
    {
        public int Start, End;
        public float Width;
    }

    private readonly SizeSet[] _sets;
    private readonly float _lineSpacing;
    private Texture2D _texture;
    private readonly List<Line> _lines = new(32);

    /// <summary>Texel rectangle that is opaque white (for shapes and trails).</summary>
    public Rectangle WhiteRect { get; private set; }
    /// <summary>Texel rectangle holding a soft round dot (the default particle).</summary>
    public Rectangle DotRect { get; private set; }
    /// <summary>The atlas texture; a new one after the atlas grew, so read it when drawing, never keep it.</summary>
    public Texture2D Texture => _texture;
    /// <summary>The font file, and the fallback font's name when it supplied glyphs.</summary>
    public string FontPath => _usedFallback && _fallbackPath is not null ? $"{_fontPath} (+ {Path.GetFileName(_fallbackPath)})" : _fontPath;
    public double LoadMilliseconds => _loadMs;
    /// <summary>Glyphs in the atlas (one per codepoint and size), those added on demand included.</summary>
    public int GlyphCount { get; private set; }
    /// <summary>Codepoints rasterised after the load, on their first use.</summary>
    public int AddedOnDemand { get; private set; }

    /// <summary>The codepoints of every Hangul syllable and the other ranges the game may show (for a full atlas).</summary>
    public static int[] DefaultCodepoints()
    {
        var list = new List<int>(12000);
        for (int c = 0x20; c < 0x7F; c++) list.Add(c);
        for (int c = 0x1100; c <= 0x11FF; c++) list.Add(c); // Hangul Jamo
        for (int c = 0x3131; c <= 0x318E; c++) list.Add(c); // compatibility Jamo
        for (int c = HangulFirst; c <= HangulLast; c++) list.Add(c);
        foreach (char ch in Punctuation)
            if (!list.Contains(ch)) list.Add(ch);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Printable ASCII and common punctuation: what every atlas holds from its load.</summary>
    public static int[] BasicCodepoints()
    {
        var list = new List<int>(160);
        for (int c = 0x20; c < 0x7F; c++) list.Add(c);
        foreach (char ch in Punctuation)
            if (!list.Contains(ch)) list.Add(ch);
        return list.ToArray();
    }

    private const string Punctuation = "·…“”‘’★☆←→↑↓○●◎◇◆□■△▲▽▼※「」『』【】〈〉《》、。~！？，．：；（）％＋－×÷=♥♡♪°₩";

    public int AtlasWidth => _texture.Width;
    public int AtlasHeight => _texture.Height;

    private SizeSet SetFor(float size)
    {
        foreach (SizeSet s in _sets)
            if (s.BaseSize >= size * 0.95f) return s;
        return _sets[^1];
    }

    // the slow path (a codepoint seen for the first time) rasterises it into the atlas once
    private ref readonly Glyph Find(SizeSet set, int cp)
    {
        ref readonly Glyph g = ref Lookup(set, cp);
        if (!System.Runtime.CompilerServices.Unsafe.AreSame(in g, in set.Fallback) || !_tried.Add(cp)) return ref g;
        AddOnDemand(cp);
        return ref Lookup(set, cp);
    }

    private static ref readonly Glyph Lookup(SizeSet set, int cp)
    {
        if ((uint)cp < 128u)
        {
            ref readonly Glyph g = ref set.Ascii[cp];
            if (g.Present) return ref g;
        }
        else if (cp >= HangulFirst && cp <= HangulLast)
        {
            ref readonly Glyph g = ref set.Hangul[cp - HangulFirst];
            if (g.Present) return ref g;
        }
        else
        {
            ref Glyph g = ref CollectionsMarshal.GetValueRefOrNullRef(set.Other, cp);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref g)) return ref g;
        }
        return ref set.Fallback;
    }

    /// <summary>True when the atlas has, or can add, a real glyph (not the fallback box) for the codepoint.</summary>
    public bool HasGlyph(int codepoint)
    {
        SizeSet s = _sets[0];
        return !System.Runtime.CompilerServices.Unsafe.AreSame(in Find(s, codepoint), in s.Fallback);
    }

    /// <summary>True when the codepoint is in the atlas already (rasterised at load or on an earlier use).</summary>
    public bool IsLoaded(int codepoint)
    {
        SizeSet s = _sets[0];
        return !System.Runtime.CompilerServices.Unsafe.AreSame(in Lookup(s, codepoint), in s.Fallback);
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i]))
            return char.ConvertToUtf32(c, text[i++]);
        return c;
    }

    public float LineHeight(float size) => size * _lineSpacing;

    private float RangeWidth(SizeSet set, float scale, ReadOnlySpan<char> text, int start, int end)
    {
        float w = 0;
        for (int i = start; i < end;) w += Find(set, NextCodepoint(text, ref i)).Advance * scale;
        return w;
    }

    // Breaks text into lines: at line feeds, and when a max width is given at the last space
    // before the overflow, or at any character when a word alone is too wide.
    private void Layout(ReadOnlySpan<char> text, float size, float maxWidth)
    {
        _lines.Clear();
        SizeSet set = SetFor(size);
        float scale = size / set.BaseSize;
        int lineStart = 0, lastSpace = -1;
        float lineWidth = 0;
        int i = 0;
        while (i < text.Length)
        {
            int at = i;
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                AddLine(set, scale, text, lineStart, at);
                lineStart = i; lastSpace = -1; lineWidth = 0;
                continue;
            }
            if (cp == '\r') continue;
            float adv = Find(set, cp).Advance * scale;
            if (maxWidth > 0 && cp != ' ' && lineWidth + adv > maxWidth + 0.01f && at > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    AddLine(set, scale, text, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    lineWidth = RangeWidth(set, scale, text, lineStart, at);
                }
                else
                {
                    AddLine(set, scale, text, lineStart, at);
                    lineStart = at;
                    lineWidth = 0;
                }
                lastSpace = -1;
            }
            if (cp == ' ') lastSpace = at;
            lineWidth += adv;
        }
        AddLine(set, scale, text, lineStart, text.Length);
    }

    private void AddLine(SizeSet set, float scale, ReadOnlySpan<char> text, int start, int end)
    {
        int trimmed = end;
        while (trimmed > start && (text[trimmed - 1] == ' ' || text[trimmed - 1] == '\r')) trimmed--;
        _lines.Add(new Line { Start = start, End = trimmed, Width = RangeWidth(set, scale, text, start, trimmed) });
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, float maxWidth = 0f)
    {
        if (text.IsEmpty || size <= 0) return Vector2.Zero;
        Layout(text, size, maxWidth);
        float w = 0;
        foreach (Line l in _lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, LineHeight(size) * (_lines.Count - 1) + size);
    }

    /// <summary>
    /// The sum of the advances, spaces included: the width of a piece of a line. Unlike
    /// <see cref="MeasureText"/> it keeps trailing spaces, so pieces measured one by one add up.
    /// </summary>
    public float MeasureAdvance(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0) return 0f;
        SizeSet set = SetFor(size);
        return RangeWidth(set, size / set.BaseSize, text, 0, text.Length);
    }

    /// <summary>Number of lines the text takes at a max width (0 = no wrapping).</summary>
    public int CountLines(ReadOnlySpan<char> text, float size, float maxWidth = 0f)
    {
        if (text.IsEmpty) return 0;
        Layout(text, size, maxWidth);
        return _lines.Count;
    }

    /// <summary>The [start, end) character ranges of each line, for tests and editors.</summary>
    public void GetLines(ReadOnlySpan<char> text, float size, float maxWidth, List<(int Start, int End)> into)
    {
        into.Clear();
        if (text.IsEmpty) return;
        Layout(text, size, maxWidth);
        foreach (Line l in _lines) into.Add((l.Start, l.End));
    }

    /// <summary>
    /// Appends the text's glyph quads to a vertex array as triangles. The box's width is the wrap width
    /// (0 = none); alignment is within the box, or around box.X when its width is 0.
    /// </summary>
    internal void Tessellate(ReadOnlySpan<char> text, RectF box, float size, Color color, TextAlign align, TextVerticalAlign vAlign,
        UiVertexWriter writer)
    {
        if (text.IsEmpty || size <= 0 || color.A == 0) return;
        uint rgba = UiVertex.Pack(color.R, color.G, color.B, color.A);
        Layout(text, size, box.Width);
        SizeSet set = SetFor(size);
        float scale = size / set.BaseSize;
        bool exact = MathF.Abs(scale - 1f) < 0.001f;
        float lineH = LineHeight(size);
        float total = lineH * (_lines.Count - 1) + size;
        float y = vAlign switch
        {
            TextVerticalAlign.Middle => box.Y + (box.Height - total) * 0.5f,
            TextVerticalAlign.Bottom => box.Y + box.Height - total,
            _ => box.Y,
        };
        float invW = 1f / _texture.Width, invH = 1f / _texture.Height;
        foreach (Line line in _lines)
        {
            float x = align switch
            {
                TextAlign.Center => box.X + (box.Width - line.Width) * 0.5f,
                TextAlign.Right => box.X + box.Width - line.Width,
                _ => box.X,
            };
            if (exact) { x = MathF.Round(x); }
            float ly = exact ? MathF.Round(y) : y;
            for (int i = line.Start; i < line.End;)
            {
                ref readonly Glyph g = ref Find(set, NextCodepoint(text, ref i));
                if (g.W > 0)
                {
                    float x0 = x + g.OffsetX * scale, y0 = ly + g.OffsetY * scale;
                    writer.Quad(x0, y0, x0 + g.W * scale, y0 + g.H * scale, g.X * invW, g.Y * invH, (g.X + g.W) * invW, (g.Y + g.H) * invH, rgba);
                }
                x += g.Advance * scale;
            }
            y += lineH;
        }
    }

    public void Dispose()
    {
        if (_texture.Id != 0) RL.UnloadTexture(_texture);
        _texture = default;
        foreach (var old in _retired) RL.UnloadTexture(old);
        _retired.Clear();
    }
}
