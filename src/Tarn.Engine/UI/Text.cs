using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>
/// A text widget: line feeds break lines, wrapping breaks at spaces within the rectangle's
/// width. <see cref="FontSize"/> is in canvas units; the layout runs in pixels with the
/// system's measurer and is cached until the text, size, rectangle or measurer changes.
/// </summary>
public class Text : Graphic
{
    [Serialized] private string _text = "";
    [Serialized] private float _fontSize = 28f;

    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    public float LineSpacing = 1f;

    /// <summary>A font the backend knows by this id; null for the default (Korean-capable) font.</summary>
    public string? FontId;

    private TextLine[] _lines = new TextLine[2];
    private int _lineCount;
    private string? _laidText;
    private float _laidWidth = -1f, _laidHeight = -1f, _laidSize = -1f, _laidSpacing = -1f, _laidScale = -1f;
    private TextAnchor _laidAlignment;
    private bool _laidWrap, _laidTruncate;
    private ITextMeasurer? _laidMeasurer;

    /// <summary>Drawn after the text when this is an input field's label.</summary>
    internal InputField? CaretOwner;

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsNaN(value) ? 0f : Math.Max(value, 0f);
    }

    public bool Wrap
    {
        get => HorizontalOverflow == HorizontalWrapMode.Wrap;
        set => HorizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    /// <summary>The laid-out lines in pixels, relative to the screen rectangle's top-left.</summary>
    public ReadOnlySpan<TextLine> Lines
    {
        get { EnsureLayout(); return _lines.AsSpan(0, _lineCount); }
    }

    public string LineText(int i)
    {
        EnsureLayout();
        var l = _lines[i];
        return _text.Substring(l.Start, l.Length);
    }

    /// <summary>Width in canvas units the text needs without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Measurer;
            float widest = 0f;
            foreach (var part in _text.AsSpan().EnumerateLines())
                widest = Math.Max(widest, m.MeasureWidth(part, _fontSize));
            return widest;
        }
    }

    /// <summary>Height in canvas units of the laid-out lines.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            float k = RectTransform.PixelsPerUnit.Y;
            return k <= 0f ? 0f : _lineCount * Measurer.LineHeight(_fontSize * k) * LineSpacing / k;
        }
    }

    private ITextMeasurer Measurer => World is { } w ? UiSystem.Of(w).TextMeasurer : HeadlessTextMeasurer.Instance;

    internal float PixelFontSize => _fontSize * RectTransform.PixelsPerUnit.Y;

    private float TextScale => World is { } w ? UiSystem.Of(w).TextScale : 1f;

    internal int EnsureLayout()
    {
        var rect = RectTransform.ScreenRect;
        float baseSize = PixelFontSize;
        float scale = TextScale;
        var m = Measurer;
        bool wrap = Wrap, truncate = VerticalOverflow == VerticalWrapMode.Truncate;
        if (ReferenceEquals(_laidText, _text) && _laidWidth == rect.Width && _laidHeight == rect.Height &&
            _laidBaseSize == baseSize && _laidScale == scale && _laidSpacing == LineSpacing && _laidAlignment == Alignment &&
            _laidWrap == wrap && _laidTruncate == truncate && ReferenceEquals(_laidMeasurer, m))
            return _lineCount;
        _laidText = _text; _laidWidth = rect.Width; _laidHeight = rect.Height; _laidBaseSize = baseSize; _laidScale = scale;
        _laidSpacing = LineSpacing; _laidAlignment = Alignment; _laidWrap = wrap; _laidTruncate = truncate;
        _laidMeasurer = m;
        try
        {
            float size = scale > 1f ? FittedSize(rect, baseSize, scale, wrap, m) : baseSize;
            _laidSize = size;
            _lineCount = TextLayout.Layout(_text, rect.Width, rect.Height, size, LineSpacing, Alignment, wrap, truncate, m, ref _lines);
        }
        catch (Exception ex)
        {
            // a measurer that fails on some character must not take the UI down
            Logging.Log.Error($"Text on '{Name}' could not be laid out: {ex.Message}");
            _lineCount = 0;
        }
        return _lineCount;
    }

    private float _laidBaseSize = -1f;

    // the largest size up to the scaled one at which every line fits the box; the own size otherwise
    private float FittedSize(Rect rect, float baseSize, float scale, bool wrap, ITextMeasurer m)
    {
        for (float k = scale; k > 1.001f; k -= 0.05f)
        {
            float size = baseSize * k;
            int n = TextLayout.Layout(_text, rect.Width, rect.Height, size, LineSpacing, Alignment, wrap, false, m, ref _lines);
            bool fits = n * m.LineHeight(size) * LineSpacing <= rect.Height + 0.5f;
            for (int i = 0; fits && i < n; i++) fits = _lines[i].Width <= rect.Width + 0.5f;
            if (fits) return size;
        }
        return baseSize;
    }

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        int n = EnsureLayout();
        if (n > 0 && _text.Length > 0)
        {
            ref var cmd = ref AddCommand(list, UiDrawKind.Text, ctx);
            cmd.Text = _text;
            cmd.Lines = _lines;
            cmd.LineCount = n;
            cmd.FontSize = _laidSize;
            cmd.LineHeight = Measurer.LineHeight(_laidSize) * LineSpacing;
            cmd.FontId = FontId;
            cmd.Alignment = Alignment;
            cmd.Wrap = Wrap;
        }
        if (CaretOwner is { } field && field.Exists()) field.AddCaret(list, this, ctx);
    }

    public override string ToString() => $"Text({Name}: \"{_text}\")";
}
