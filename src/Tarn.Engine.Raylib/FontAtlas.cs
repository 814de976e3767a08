using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarn.Engine.Rendering.Frames;

namespace Tarn.Engine.Raylib;

public sealed record FontAtlasOptions
{
    /// <summary>A TrueType file; null picks NanumSquareRound or another installed Korean font.</summary>
    public string? FontPath { get; init; }
    /// <summary>Supplies glyphs the main font lacks; null picks NanumBarunGothic or NanumGothic.</summary>
    public string? FallbackFontPath { get; init; }
    /// <summary>Rasterised sizes in pixels; text at other sizes scales from the nearest larger one.</summary>
    public int[] BaseSizes { get; init; } = [24, 48];
    /// <summary>Line advance as a multiple of the text size.</summary>
    public float LineSpacing { get; init; } = 1.25f;
}

/// <summary>
/// One texture holding every glyph the game needs (ASCII, all 11,172 Hangul syllables, Jamo,
/// punctuation) at one or two sizes, plus a white block for shapes and a soft dot for particles,
/// so text, panels and particles share one texture and batch together. Glyph lookup is ours
/// (direct arrays for ASCII and Hangul syllables, a dictionary for the rest): raylib's own text
/// drawing searches its glyph list linearly per character, which costs milliseconds here.
/// </summary>
public sealed class FontAtlas : ITextMeasurer, IDisposable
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
    public Rectangle WhiteRect { get; }
    /// <summary>Texel rectangle holding a soft round dot (the default particle).</summary>
    public Rectangle DotRect { get; }
    public Texture2D Texture => _texture;
    public string FontPath { get; }
    public double LoadMilliseconds { get; }
    public int GlyphCount { get; }

    private FontAtlas(string path, SizeSet[] sets, Texture2D texture, Rectangle white, Rectangle dot, float lineSpacing, double ms, int glyphs)
    {
        FontPath = path;
        _sets = sets;
        _texture = texture;
        WhiteRect = white;
        DotRect = dot;
        _lineSpacing = lineSpacing;
        LoadMilliseconds = ms;
        GlyphCount = glyphs;
    }

    /// <summary>The codepoints every atlas holds.</summary>
    public static int[] DefaultCodepoints()
    {
        var list = new List<int>(12000);
        for (int c = 0x20; c < 0x7F; c++) list.Add(c);
        for (int c = 0x1100; c <= 0x11FF; c++) list.Add(c); // Hangul Jamo
        for (int c = 0x3131; c <= 0x318E; c++) list.Add(c); // compatibility Jamo
        for (int c = HangulFirst; c <= HangulLast; c++) list.Add(c);
        const string punctuation = "·…“”‘’★☆←→↑↓○●◎◇◆□■△▲▽▼※「」『』【】〈〉《》、。~！？，．：；（）％＋－×÷=♥♡♪°₩";
        foreach (char ch in punctuation)
            if (!list.Contains(ch)) list.Add(ch);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The installed Korean font to use: NanumSquareRound first, then other Nanum fonts, then any .ttf found.</summary>
    public static string? FindDefaultFont()
    {
        string[] preferred =
        [
            "/usr/share/fonts/truetype/nanum/NanumSquareRoundB.ttf",
            "/usr/share/fonts/truetype/nanum/NanumSquareRoundR.ttf",
            "/usr/share/fonts/truetype/nanum/NanumSquareB.ttf",
            "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
            "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
            "/usr/share/fonts/truetype/nanum/NanumBarunGothic.ttf",
        ];
        foreach (string p in preferred)
            if (File.Exists(p)) return p;

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots =
        [
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".fonts"),
            Path.Combine(home, ".local/share/fonts"), "/Library/Fonts", "/System/Library/Fonts",
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        ];
        string? any = null;
        foreach (string root in roots)
        {
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (string f in files)
            {
                string name = Path.GetFileName(f);
                if (name.Contains("Nanum", StringComparison.OrdinalIgnoreCase)) return f;
                if (any is null && (name.Contains("Noto", StringComparison.OrdinalIgnoreCase) && name.Contains("KR", StringComparison.Ordinal)
                    || name.Contains("malgun", StringComparison.OrdinalIgnoreCase))) any = f;
            }
        }
        return any;
    }

    /// <summary>Rasterises and uploads the atlas. Needs an open window (a GL context).</summary>
    public static unsafe FontAtlas Load(FontAtlasOptions? options = null, int[]? codepoints = null)
    {
        options ??= new FontAtlasOptions();
        var clock = Stopwatch.StartNew();
        string path = options.FontPath ?? FindDefaultFont()
            ?? throw new FileNotFoundException("No Korean TrueType font found; install fonts-nanum or set the font path.");
        byte[] fileData = File.ReadAllBytes(path);
        codepoints ??= DefaultCodepoints();
        int[] sizes = options.BaseSizes.Length > 0 ? options.BaseSizes.Distinct().Order().ToArray() : [32];

        // Rasterise in parallel chunks: stb_truetype keeps no shared state, and one thread
        // would spend most of the load time here.
        var jobs = new List<(int size, int[] cps, int start, int count, byte[] font)>();
        var results = new List<nint>();
        Rasterise(fileData, codepoints, sizes, jobs, results);

        // Codepoints the font lacks (NanumSquare fonts hold the 2,350 common syllables only)
        // come from a fallback font, so every Hangul syllable draws.
        var missing = new List<int>();
        for (int j = 0; j < jobs.Count; j++)
        {
            if (jobs[j].size != sizes[0]) continue;
            var glyphs = (GlyphInfo*)results[j];
            for (int i = 0; i < jobs[j].count; i++)
                if (glyphs == null || (glyphs[i].AdvanceX <= 0 && glyphs[i].Image.Data == null))
                    missing.Add(jobs[j].cps[jobs[j].start + i]);
        }
        string? fallbackPath = null;
        if (missing.Count > 0 && (options.FallbackFontPath ?? FindFallbackFont(path)) is { } fb && File.Exists(fb))
        {
            fallbackPath = fb;
            Rasterise(File.ReadAllBytes(fb), missing.ToArray(), sizes, jobs, results);
        }

        // Collect glyph bitmaps to pack.
        var items = new List<(int job, int index, int w, int h)>(codepoints.Length * sizes.Length);
        for (int j = 0; j < jobs.Count; j++)
        {
            if (results[j] == 0) continue;
            var glyphs = (GlyphInfo*)results[j];
            for (int i = 0; i < jobs[j].count; i++)
            {
                GlyphInfo g = glyphs[i];
                if (g.Image.Data == null || g.Image.Width <= 0 || g.Image.Height <= 0 || char.IsWhiteSpace((char)g.Value)) continue;
                items.Add((j, i, g.Image.Width, g.Image.Height));
            }
        }

        // Extra cells: white block, soft dot, and one fallback box per size.
        const int whiteSize = 8, dotSize = 64;
        long area = (long)whiteSize * whiteSize + dotSize * dotSize;
        foreach (var it in items) area += (long)(it.w + Padding) * (it.h + Padding);
        foreach (int s in sizes) area += (long)(s + Padding) * (s + Padding);
        int width = 512;
        while ((long)width * width < area * 1.15) width *= 2;
        width = Math.Min(width, 16384);

        var order = Enumerable.Range(0, items.Count).OrderByDescending(i => items[i].h).ToArray();
        var placed = new (int x, int y)[items.Count];
        int penX = Padding, penY = Padding, shelfH = 0;
        void Place(int w, int h, out int x, out int y)
        {
            if (penX + w + Padding > width) { penX = Padding; penY += shelfH + Padding; shelfH = 0; }
            x = penX; y = penY;
            penX += w + Padding;
            shelfH = Math.Max(shelfH, h);
        }

        Place(whiteSize, whiteSize, out int wx, out int wy);
        Place(dotSize, dotSize, out int dx, out int dy);
        var fallbackPos = new (int x, int y)[sizes.Length];
        for (int s = 0; s < sizes.Length; s++)
        {
            int fw = Math.Max(4, sizes[s] / 2), fh = Math.Max(6, sizes[s] * 7 / 10);
            Place(fw, fh, out fallbackPos[s].x, out fallbackPos[s].y);
        }
        foreach (int i in order) Place(items[i].w, items[i].h, out placed[i].x, out placed[i].y);
        int height = (penY + shelfH + Padding + 3) & ~3;

        // Gray+alpha texels: white everywhere, coverage in alpha.
        var pixels = new byte[width * height * 2];
        MemoryMarshal.Cast<byte, ushort>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        void SetAlpha(int x, int y, byte a) => pixels[(y * width + x) * 2 + 1] = a;
        for (int y = 0; y < whiteSize; y++)
            for (int x = 0; x < whiteSize; x++) SetAlpha(wx + x, wy + y, 255);
        for (int y = 0; y < dotSize; y++)
            for (int x = 0; x < dotSize; x++)
            {
                float u = (x + 0.5f) / dotSize * 2 - 1, v = (y + 0.5f) / dotSize * 2 - 1;
                float d = MathF.Sqrt(u * u + v * v);
                float a = Math.Clamp(1f - d, 0f, 1f);
                SetAlpha(dx + x, dy + y, (byte)(a * a * (3 - 2 * a) * 255));
            }

        var sets = new SizeSet[sizes.Length];
        for (int s = 0; s < sizes.Length; s++)
        {
            int fw = Math.Max(4, sizes[s] / 2), fh = Math.Max(6, sizes[s] * 7 / 10);
            int line = Math.Max(1, sizes[s] / 14);
            var (fx, fy) = fallbackPos[s];
            for (int y = 0; y < fh; y++)
                for (int x = 0; x < fw; x++)
                    if (x < line || y < line || x >= fw - line || y >= fh - line) SetAlpha(fx + x, fy + y, 255);
            sets[s] = new SizeSet
            {
                BaseSize = sizes[s],
                Fallback = new Glyph
                {
                    X = (short)fx, Y = (short)fy, W = (short)fw, H = (short)fh,
                    OffsetX = (short)Math.Max(1, sizes[s] / 12), OffsetY = (short)(sizes[s] * 2 / 10),
                    Advance = (short)(fw + sizes[s] / 6), Present = true,
                },
            };
        }

        int glyphCount = 0;
        Parallel.For(0, items.Count, i =>
        {
            var (job, index, w, h) = items[i];
            GlyphInfo g = ((GlyphInfo*)results[job])[index];
            byte* src = (byte*)g.Image.Data;
            var (px, py) = placed[i];
            for (int y = 0; y < h; y++)
            {
                int row = ((py + y) * width + px) * 2 + 1;
                for (int x = 0; x < w; x++) pixels[row + x * 2] = src[y * w + x];
            }
        });

        // Metrics for every codepoint (whitespace too: it has an advance but no bitmap).
        var placedByKey = new Dictionary<(int job, int index), int>(items.Count);
        for (int i = 0; i < items.Count; i++) placedByKey[(items[i].job, items[i].index)] = i;
        for (int j = 0; j < jobs.Count; j++)
        {
            if (results[j] == 0) continue;
            SizeSet set = sets[Array.IndexOf(sizes, jobs[j].size)];
            var glyphs = (GlyphInfo*)results[j];
            for (int i = 0; i < jobs[j].count; i++)
            {
                GlyphInfo gi = glyphs[i];
                int cp = jobs[j].cps[jobs[j].start + i];
                bool has = placedByKey.TryGetValue((j, i), out int pi);
                if (!has && gi.AdvanceX <= 0) continue; // not in the font: falls back
                if (!has && !char.IsWhiteSpace((char)cp)) continue;
                var glyph = new Glyph
                {
                    OffsetX = (short)gi.OffsetX, OffsetY = (short)gi.OffsetY, Advance = (short)gi.AdvanceX, Present = true,
                };
                if (has)
                {
                    glyph.X = (short)placed[pi].x; glyph.Y = (short)placed[pi].y;
                    glyph.W = (short)items[pi].w; glyph.H = (short)items[pi].h;
                }
                if (cp < 128) set.Ascii[cp] = glyph;
                else if (cp >= HangulFirst && cp <= HangulLast) set.Hangul[cp - HangulFirst] = glyph;
                else set.Other[cp] = glyph;
                glyphCount++;
            }
            RL.UnloadFontData(glyphs, jobs[j].count);
        }

        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (texture.Id == 0) throw new InvalidOperationException($"Could not upload the {width}x{height} font atlas.");

        return new FontAtlas(fallbackPath is null ? path : path + " (+ " + Path.GetFileName(fallbackPath) + ")", sets, texture,
            new Rectangle(wx + 2, wy + 2, whiteSize - 4, whiteSize - 4),
            new Rectangle(dx, dy, dotSize, dotSize),
            options.LineSpacing, clock.Elapsed.TotalMilliseconds, glyphCount);
    }

    private static unsafe void Rasterise(byte[] font, int[] cps, int[] sizes,
        List<(int size, int[] cps, int start, int count, byte[] font)> jobs, List<nint> results)
    {
        int chunks = Math.Clamp(Environment.ProcessorCount, 1, 16);
        int per = Math.Max(64, (cps.Length + chunks - 1) / chunks);
        int first = jobs.Count;
        foreach (int s in sizes)
            for (int start = 0; start < cps.Length; start += per)
                jobs.Add((s, cps, start, Math.Min(per, cps.Length - start), font));
        var local = new nint[jobs.Count - first];
        fixed (byte* data = font)
        fixed (int* cp = cps)
        {
            nint dataPtr = (nint)data, cpPtr = (nint)cp;
            int len = font.Length;
            Parallel.For(0, local.Length, k =>
            {
                var (size, _, start, count, _) = jobs[first + k];
                local[k] = (nint)RL.LoadFontData((byte*)dataPtr, len, size, (int*)cpPtr + start, count, FontType.Default);
            });
        }
        results.AddRange(local);
    }

    /// <summary>A font with full Hangul coverage other than <paramref name="primary"/>.</summary>
    public static string? FindFallbackFont(string primary)
    {
        string[] candidates =
        [
            "/usr/share/fonts/truetype/nanum/NanumBarunGothicBold.ttf",
            "/usr/share/fonts/truetype/nanum/NanumBarunGothic.ttf",
            "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
            "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        ];
        foreach (string c in candidates)
            if (File.Exists(c) && !string.Equals(Path.GetFullPath(c), Path.GetFullPath(primary), StringComparison.Ordinal)) return c;
        return null;
    }

    public int AtlasWidth => _texture.Width;
    public int AtlasHeight => _texture.Height;

    private SizeSet SetFor(float size)
    {
        foreach (SizeSet s in _sets)
            if (s.BaseSize >= size * 0.95f) return s;
        return _sets[^1];
    }

    private static ref readonly Glyph Find(SizeSet set, int cp)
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

    /// <summary>True when the atlas has a real glyph (not the fallback box) for the codepoint.</summary>
    public bool HasGlyph(int codepoint)
    {
        SizeSet s = _sets[0];
        return !System.Runtime.CompilerServices.Unsafe.AreSame(in Find(s, codepoint), in s.Fallback);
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
    /// Queues textured quads into raylib's current batch. The box's width is the wrap width
    /// (0 = none); alignment is within the box, or around box.X when its width is 0.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, RectF box, float size, Color color,
        TextAlign align = TextAlign.Left, TextVerticalAlign vAlign = TextVerticalAlign.Top)
    {
        if (text.IsEmpty || size <= 0 || color.A == 0) return;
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

        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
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
                    float x1 = x0 + g.W * scale, y1 = y0 + g.H * scale;
                    float u0 = g.X * invW, v0 = g.Y * invH, u1 = (g.X + g.W) * invW, v1 = (g.Y + g.H) * invH;
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                }
                x += g.Advance * scale;
            }
            y += lineH;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) RL.UnloadTexture(_texture);
        _texture = default;
    }
}
