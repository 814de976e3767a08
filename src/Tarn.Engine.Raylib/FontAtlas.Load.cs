using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

// Finding the fonts, rasterising the start set and packing it into the first texture.
public sealed partial class FontAtlas
{
    private const int WhiteSize = 8, DotSize = 64;

    private readonly byte[] _fontData;
    private readonly string _fontPath;
    private readonly string? _fallbackPath;
    private byte[]? _fallbackData;
    private bool _usedFallback;
    private readonly int[] _sizes;
    private byte[] _pixels; // gray+alpha texels, from the rasterisation (or a growth) until they are uploaded
    private readonly ShelfPacker _packer;
    private readonly HashSet<int> _tried = new();
    private readonly List<Texture2D> _retired = new();

    private FontAtlas(string path, byte[] fontData, string? fallbackPath, int[] sizes, float lineSpacing)
    {
        _fontPath = path;
        _fontData = fontData;
        _fallbackPath = fallbackPath;
        _sizes = sizes;
        _lineSpacing = lineSpacing;
        // Same order as _sizes, so one index serves both arrays.
        _sets = sizes.Select(s => new SizeSet { BaseSize = s }).ToArray();
        _pixels = [];
        _packer = new ShelfPacker();
    }

    /// <summary>
    /// The Korean font to use: NanumSquareRound in a "fonts" folder next to the program first (the
    /// packages carry it there), then installed Nanum fonts, then any Korean .ttf found.
    /// </summary>
    public static string? FindDefaultFont()
    {
        foreach (string p in Beside("NanumSquareRoundB.ttf", "NanumSquareRoundR.ttf"))
            if (File.Exists(p)) return p;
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
        // A Nanum file ends the search at once, while the first Noto KR or Malgun file is only
        // remembered and returned after the remaining roots have had their chance.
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

    /// <summary>
    /// A font with full Hangul coverage other than <paramref name="primary"/>, next to the program first;
    /// NanumGothic before NanumBarunGothic, as it also has the accented Latin letters.
    /// </summary>
    public static string? FindFallbackFont(string primary)
    {
        string[] names = ["NanumGothicBold.ttf", "NanumGothic.ttf", "NanumBarunGothicBold.ttf", "NanumBarunGothic.ttf"];
        var installed = names.Select(n => "/usr/share/fonts/truetype/nanum/" + n);
        // Comparing full paths keeps the primary font from being chosen as its own fallback, which
        // would supply nothing new.
        foreach (string c in Beside(names).Concat(installed))
            if (File.Exists(c) && !string.Equals(Path.GetFullPath(c), Path.GetFullPath(primary), StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>The folder next to the program where packages keep their fonts.</summary>
    public static string FontsFolderBesideProgram => Path.Combine(AppContext.BaseDirectory, "fonts");

    private static IEnumerable<string> Beside(params string[] names) => names.Select(n => Path.Combine(FontsFolderBesideProgram, n));

    /// <summary>Rasterises the start set and uploads the atlas. Needs an open window (a GL context).</summary>
    public static FontAtlas Load(FontAtlasOptions? options = null, int[]? codepoints = null)
    {
        var atlas = Prepare(options, codepoints);
        atlas.FinishLoad();
        return atlas;
    }

    /// <summary>
    /// Rasterises the start set into the atlas's pixels without touching the GPU, so it may run on a
    /// worker thread while the window opens; <see cref="FinishLoad"/> uploads it on the window's thread.
    /// </summary>
    public static FontAtlas Prepare(FontAtlasOptions? options = null, int[]? codepoints = null)
    {
        options ??= new FontAtlasOptions();
        var clock = Stopwatch.StartNew();
        string path = options.FontPath ?? FindDefaultFont()
            ?? throw new FileNotFoundException("No Korean TrueType font found; install fonts-nanum or set the font path.");
        int[] sizes = options.BaseSizes.Length > 0 ? options.BaseSizes.Distinct().Order().ToArray() : [32];
        string? fallback = options.FallbackFontPath ?? FindFallbackFont(path);
        var atlas = new FontAtlas(path, File.ReadAllBytes(path), fallback is not null && File.Exists(fallback) ? fallback : null, sizes, options.LineSpacing);
        // printable ASCII always comes at load, so the per-character fast path never misses on it
        var start = new HashSet<int>(BasicCodepoints());
        start.UnionWith(codepoints ?? options.StartCodepoints ?? options.StartCodepointsSource?.Invoke() ?? []);
        for (int c = 0; c < 128; c++) atlas._tried.Add(c);
        atlas.Build(start.Order().ToArray());
        atlas._loadMs = clock.Elapsed.TotalMilliseconds;
        return atlas;
    }

    /// <summary>Uploads a prepared atlas (once). Needs an open window (a GL context).</summary>
    public void FinishLoad()
    {
        if (_texture.Id != 0) return;
        var clock = Stopwatch.StartNew();
        Upload();
        _loadMs += clock.Elapsed.TotalMilliseconds;
    }

    private double _loadMs;

    private unsafe void Build(int[] codepoints)
    {
        _tried.UnionWith(codepoints);
        var jobs = new List<(int size, int[] cps, int start, int count, byte[] font)>();
        var results = new List<nint>();
        Rasterise(_fontData, codepoints, _sizes, jobs, results);

        // Codepoints the font lacks (NanumSquare fonts hold the 2,350 common syllables only)
        // come from a fallback font, so every Hangul syllable draws.
        var missing = new List<int>();
        for (int j = 0; j < jobs.Count; j++)
        {
            if (jobs[j].size != _sizes[0]) continue;
            var glyphs = (GlyphInfo*)results[j];
            for (int i = 0; i < jobs[j].count; i++)
                if (glyphs == null || IsMissing(glyphs[i], jobs[j].cps[jobs[j].start + i])) missing.Add(jobs[j].cps[jobs[j].start + i]);
        }
        if (missing.Count > 0 && FallbackData() is { } fb)
        {
            _usedFallback = true;
            Rasterise(fb, missing.ToArray(), _sizes, jobs, results);
        }

        var items = new List<(int job, int index, int w, int h)>(codepoints.Length * _sizes.Length);
        for (int j = 0; j < jobs.Count; j++)
        {
            if (results[j] == 0) continue;
            var glyphs = (GlyphInfo*)results[j];
            for (int i = 0; i < jobs[j].count; i++)
            {
                GlyphInfo g = glyphs[i];
                if (HasBitmap(g)) items.Add((j, i, g.Image.Width, g.Image.Height));
            }
        }

        var placed = Pack(items);
        Parallel.For(0, items.Count, i =>
        {
            var (job, index, w, h) = items[i];
            GlyphInfo g = ((GlyphInfo*)results[job])[index];
            CopyCoverage(g, placed[i].x, placed[i].y);
        });

        // Metrics for every codepoint (whitespace too: it has an advance but no bitmap).
        var placedByKey = new Dictionary<(int job, int index), int>(items.Count);
        for (int i = 0; i < items.Count; i++) placedByKey[(items[i].job, items[i].index)] = i;
        for (int j = 0; j < jobs.Count; j++)
        {
            if (results[j] == 0) continue;
            SizeSet set = _sets[Array.IndexOf(_sizes, jobs[j].size)];
            var glyphs = (GlyphInfo*)results[j];
            for (int i = 0; i < jobs[j].count; i++)
            {
                int cp = jobs[j].cps[jobs[j].start + i];
                (int x, int y, int w, int h)? at = placedByKey.TryGetValue((j, i), out int pi)
                    ? (placed[pi].x, placed[pi].y, items[pi].w, items[pi].h) : null;
                Store(set, cp, glyphs[i], at);
            }
            RL.UnloadFontData(glyphs, jobs[j].count);
        }
    }

    // whitespace and codepoints the font lacks have no bitmap to pack
    private static unsafe bool HasBitmap(GlyphInfo g) =>
        g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0 && !char.IsWhiteSpace((char)g.Value);

    // a font without the codepoint gives either nothing or an advance without a bitmap
    private static bool IsMissing(GlyphInfo g, int cp) => !HasBitmap(g) && !(char.IsWhiteSpace((char)cp) && g.AdvanceX > 0);

    private byte[]? FallbackData()
    {
        if (_fallbackData is null && _fallbackPath is not null)
        {
            // A failed read caches nothing, so the next call tries the file again.
            try { _fallbackData = File.ReadAllBytes(_fallbackPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return _fallbackData;
    }

    // A glyph's metrics (and its place in the atlas when it has a bitmap); one the font lacks is left
    // out, so it draws as the fallback box.
    private void Store(SizeSet set, int cp, GlyphInfo gi, (int x, int y, int w, int h)? at)
    {
        // Whitespace with an advance is kept with W = 0: Draw moves the pen by it but queues no
        // quad.
        if (at is null && (gi.AdvanceX <= 0 || !char.IsWhiteSpace((char)cp))) return;
        var glyph = new Glyph { OffsetX = (short)gi.OffsetX, OffsetY = (short)gi.OffsetY, Advance = (short)gi.AdvanceX, Present = true };
        if (at is { } a) { glyph.X = (short)a.x; glyph.Y = (short)a.y; glyph.W = (short)a.w; glyph.H = (short)a.h; }
        if (cp < 128) set.Ascii[cp] = glyph;
        else if (cp >= HangulFirst && cp <= HangulLast) set.Hangul[cp - HangulFirst] = glyph;
        else set.Other[cp] = glyph;
        // AddOnDemand compares this count before and after the call to learn whether a glyph was
        // stored.
        GlyphCount++;
    }

    // Places the white block, the dot, one fallback box per size and the glyphs (tallest first) on
    // shelves, and sizes the texture with room for glyphs that come later.
    private (int x, int y)[] Pack(List<(int job, int index, int w, int h)> items)
    {
        long area = (long)WhiteSize * WhiteSize + DotSize * DotSize;
        foreach (var it in items) area += (long)(it.w + Padding) * (it.h + Padding);
        foreach (int s in _sizes) area += (long)(s + Padding) * (s + Padding);
        int width = 1024;
        while ((long)width * width < area * 1.15) width *= 2;
        width = Math.Min(width, 16384);
        _packer.Reset(width, 16384);

        _packer.TryPlace(WhiteSize, WhiteSize, out int wx, out int wy);
        _packer.TryPlace(DotSize, DotSize, out int dx, out int dy);
        var fallbackAt = new (int x, int y)[_sizes.Length];
        for (int s = 0; s < _sizes.Length; s++)
            _packer.TryPlace(FallbackWidth(_sizes[s]), FallbackHeight(_sizes[s]), out fallbackAt[s].x, out fallbackAt[s].y);
        var placed = new (int x, int y)[items.Count];
        foreach (int i in Enumerable.Range(0, items.Count).OrderByDescending(i => items[i].h))
            _packer.TryPlace(items[i].w, items[i].h, out placed[i].x, out placed[i].y);

        // room for about as many glyphs again as a start set of the game's texts, so typed names
        // rarely make the texture grow; rounded to 256 rows, not to a power of two (GL 3.3 needs
        // none), as every row costs GPU memory
        int used = _packer.UsedHeight;
        int height = (used + Math.Max(512, used / 2) + 255) / 256 * 256;
        height = Math.Min(height, 16384);
        _packer.Reset(width, height, keepPen: true);

        _pixels = new byte[width * height * 2];
        // gray+alpha texels: white everywhere, coverage in alpha
        MemoryMarshal.Cast<byte, ushort>(_pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        DrawWhiteAndDot(wx, wy, dx, dy);
        for (int s = 0; s < _sizes.Length; s++) DrawFallbackBox(s, fallbackAt[s].x, fallbackAt[s].y);
        WhiteRect = new Rectangle(wx + 2, wy + 2, WhiteSize - 4, WhiteSize - 4);
        DotRect = new Rectangle(dx, dy, DotSize, DotSize);
        return placed;
    }

    /// <summary>
    /// Size 24 gives a box 12 wide and 24 * 7 / 10 = 16 high; the minimums keep tiny sizes visible.
    /// </summary>
    private static int FallbackWidth(int size) => Math.Max(4, size / 2);
    private static int FallbackHeight(int size) => Math.Max(6, size * 7 / 10);

    /// <summary>
    /// Grow changes the height only, so offsets computed from this width stay valid.
    /// </summary>
    private int TextureWidth => _packer.Width;

    private void SetAlpha(int x, int y, byte a) => _pixels[(y * TextureWidth + x) * 2 + 1] = a;

    private void DrawWhiteAndDot(int wx, int wy, int dx, int dy)
    {
        for (int y = 0; y < WhiteSize; y++)
            for (int x = 0; x < WhiteSize; x++) SetAlpha(wx + x, wy + y, 255);
        for (int y = 0; y < DotSize; y++)
            for (int x = 0; x < DotSize; x++)
            {
                // Texel centres mapped to -1..1, so the dot is symmetric: x = 0 gives about -0.984
                // and x = 63 about 0.984.
                float u = (x + 0.5f) / DotSize * 2 - 1, v = (y + 0.5f) / DotSize * 2 - 1;
                float a = Math.Clamp(1f - MathF.Sqrt(u * u + v * v), 0f, 1f);
                // A smoothstep curve softens the centre and the rim: a = 0.5 gives 0.25 * 2 = 0.5,
                // stored as 127.
                SetAlpha(dx + x, dy + y, (byte)(a * a * (3 - 2 * a) * 255));
            }
    }

    private void DrawFallbackBox(int s, int fx, int fy)
    {
        int size = _sizes[s], fw = FallbackWidth(size), fh = FallbackHeight(size), line = Math.Max(1, size / 14);
        for (int y = 0; y < fh; y++)
            for (int x = 0; x < fw; x++)
                if (x < line || y < line || x >= fw - line || y >= fh - line) SetAlpha(fx + x, fy + y, 255);
        // For size 24 the offsets are 2 and 4 and the advance is 12 + 4 = 16. Find recognises the
        // fallback by the address of this field, not by its contents.
        _sets[s].Fallback = new Glyph
        {
            X = (short)fx, Y = (short)fy, W = (short)fw, H = (short)fh,
            OffsetX = (short)Math.Max(1, size / 12), OffsetY = (short)(size * 2 / 10),
            Advance = (short)(fw + size / 6), Present = true,
        };
    }

    private unsafe void CopyCoverage(GlyphInfo g, int px, int py)
    {
        byte* src = (byte*)g.Image.Data;
        int w = g.Image.Width, h = g.Image.Height;
        for (int y = 0; y < h; y++)
        {
            // Index of the row's first alpha byte. The source has one coverage byte per texel, so
            // the target steps by 2 and the gray bytes stay white.
            int row = ((py + y) * TextureWidth + px) * 2 + 1;
            for (int x = 0; x < w; x++) _pixels[row + x * 2] = src[y * w + x];
        }
    }

    private unsafe void Upload()
    {
        Texture2D texture;
        fixed (byte* p = _pixels)
        {
            var image = new Image { Data = p, Width = _packer.Width, Height = _packer.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = RL.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) throw new InvalidOperationException($"Could not upload the {_packer.Width}x{_packer.Height} font atlas.");
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        _texture = texture;
        // the GPU keeps the texels; a copy here would hold 8 MB or more for the rare glyph added later
        _pixels = [];
    }

    /// <summary>
    /// Appends one job per size and chunk, and one result per job in the same order. Build calls it
    /// a second time for the fallback font, so earlier entries must stay untouched.
    /// </summary>
    private static unsafe void Rasterise(byte[] font, int[] cps, int[] sizes,
        List<(int size, int[] cps, int start, int count, byte[] font)> jobs, List<nint> results)
    {
        // parallel chunks: stb_truetype keeps no shared state, and one thread would spend most of
        // the load time here
        int chunks = Math.Clamp(Environment.ProcessorCount, 1, 16);
        // Rounds up, with at least 64 per chunk: 1000 codepoints on 8 processors give 125 each,
        // while 100 give chunks of 64 and 36.
        int per = Math.Max(64, (cps.Length + chunks - 1) / chunks);
        int first = jobs.Count;
        foreach (int s in sizes)
            for (int start = 0; start < cps.Length; start += per)
                jobs.Add((s, cps, start, Math.Min(per, cps.Length - start), font));
        // Each worker writes its own slot, which keeps the order without a lock.
        var local = new nint[jobs.Count - first];
        fixed (byte* data = font)
        fixed (int* cp = cps)
        {
            // A lambda cannot capture fixed pointers, so the addresses travel as integers.
            // Parallel.For returns only when its workers are done, so the arrays stay pinned
            // throughout.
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
}
