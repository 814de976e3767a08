/*
 * Holds the editable string of a text field, with a caret index in UTF-16 units and the
 * uncommitted composition, and mirrors them onto a separate label and placeholder. Typed input is
 * edited in by OnTextInput, while assigned text goes through SetText; both store the new state
 * first, then call UpdateLabel, then raise events, so listeners see a settled field. UpdateLabel
 * also claims the label through its CaretOwner, and OnDisable gives it up again. AddCaret maps the
 * caret into the displayed string, which differs from the stored one when masked or composing, and
 * places it on the label's laid-out lines.
 */
using System.Text;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>
/// A text entry widget. A click focuses it; while focused it takes the typed text ('\b'
/// removes the character before the caret, a whole Hangul syllable; Enter ends a single-line
/// edit) and shows the input method's composition at the caret. Its label (a <see cref="Text"/>)
/// shows the text, masked for passwords, or the placeholder when empty. Changing the content
/// type refreshes the label in the after-frame step, or at once with <see cref="ForceLabelUpdate"/>.
/// </summary>
public class InputField : Selectable, ITextInputHandler, IPointerClickHandler
{
    [Serialized] private string _text = "";
    [Serialized] private int _characterLimit;
    [Serialized] private InputContentType _contentType;

    public Text? TextComponent;
    public Graphic? Placeholder;
    public InputLineType LineType = InputLineType.SingleLine;
    public bool ReadOnly;
    public char AsteriskChar = '*';
    public float CaretBlinkRate = 0.85f;
    public float CaretWidth = 2f;
    public Color CaretColor = new(0.196f, 0.196f, 0.196f, 1f);

    public UiEvent<string> OnValueChanged = new();
    public UiEvent<string> OnEndEdit = new();

    private int _caret;
    private string _composition = "";
    private bool _labelDirty = true;
    private float _blinkStart;
    /// <summary>
    /// The label this field last claimed, kept apart from TextComponent so that a reassigned
    /// TextComponent is noticed and the old label can be released.
    /// </summary>
    private Text? _linkedLabel;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>0 for no limit; a shorter limit cuts the current text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(value, 0);
            // Passing the current text back through SetText does the cutting, and raises
            // OnValueChanged because the text has changed.
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, notify: true);
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            if (_contentType == value) return;
            _contentType = value;
            // Text already entered is kept as it is; the new type affects only how it is shown and
            // what is typed from now on.
            _labelDirty = true;
        }
    }

    public bool IsPassword => _contentType is InputContentType.Password or InputContentType.Pin;

    public bool IsFocused { get; private set; }

    /// <summary>Caret index into <see cref="Text"/>, 0 to its length.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            // Steps back off the middle of a surrogate pair, so an insertion cannot split it: with
            // "a" and an emoji (units 1 and 2), asking for 2 gives 1.
            if (_caret > 0 && _caret < _text.Length && char.IsLowSurrogate(_text[_caret])) _caret--;
            RestartBlink();
        }
    }

    /// <summary>The uncommitted input-method text shown at the caret.</summary>
    public string Composition => _composition;

    /// <summary>What the label shows while the text is not empty.</summary>
    public string DisplayText => BuildDisplay(includeComposition: IsFocused);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Refreshes the label now, for a content type changed in this frame.</summary>
    public void ForceLabelUpdate() => UpdateLabel();

    public void ActivateInputField()
    {
        if (!IsInteractable() || IsFocused) return;
        IsFocused = true;
        if (!IsSelected) Select();
        _caret = _text.Length;
        RestartBlink();
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        // With the flag cleared before the event, OnEndEdit is raised once per edit, even if a
        // listener calls back in here. A pending composition is dropped, not committed.
        if (!IsFocused) return;
        IsFocused = false;
        _composition = "";
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        ActivateInputField();
    }

    protected internal override void OnDeselect() => DeactivateInputField();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LinkLabel();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Has to come before the release below: ending an edit runs UpdateLabel, which links the
        // label again.
        DeactivateInputField();
        base.OnDisable();
        if (_linkedLabel is not null && _linkedLabel.CaretOwner == this) _linkedLabel.CaretOwner = null;
        _linkedLabel = null;
    }

    protected internal override void OnLateUpdate()
    {
        if (_labelDirty || _linkedLabel != TextComponent) UpdateLabel();
    }

    protected override bool HighlightWhenSelected => true;

    /// <summary>
    /// Applies a batch of typed characters to a working copy, so OnValueChanged is raised at most
    /// once per call, and before OnEndEdit. If Enter ends the edit, the characters after it in the
    /// batch are dropped.
    /// </summary>
    public void OnTextInput(string typed, string composition)
    {
        if (!IsFocused || ReadOnly) return;
        string before = _text;
        var sb = new StringBuilder(_text);
        int caret = CaretPosition;
        bool ended = false;
        for (int i = 0; i < typed.Length && !ended; i++)
        {
            char ch = typed[i];
            switch (ch)
            {
                case '\b':
                    if (caret > 0)
                    {
                        // Removes both halves when the caret follows a surrogate pair, so no lone
                        // half stays behind.
                        int n = caret >= 2 && char.IsLowSurrogate(sb[caret - 1]) && char.IsHighSurrogate(sb[caret - 2]) ? 2 : 1;
                        sb.Remove(caret - n, n);
                        caret -= n;
                    }
                    continue;
                case '\u007f':
                    if (caret < sb.Length)
                        sb.Remove(caret, caret + 1 < sb.Length && char.IsHighSurrogate(sb[caret]) ? 2 : 1);
                    continue;
                case '\n' or '\r':
                    if (LineType == InputLineType.SingleLine) { ended = true; continue; }
                    // Dropping the carriage return makes "\r\n" insert a single line feed. That
                    // line feed must still pass the limit and Accepts, so a digits-only field
                    // refuses it.
                    if (ch == '\r') continue;
                    break;
                default:
                    if (char.IsControl(ch)) continue;
                    break;
            }
            int units = char.IsHighSurrogate(ch) && i + 1 < typed.Length ? 2 : 1;
            // The limit counts UTF-16 units. With a limit of 5 and 4 units used, an emoji is
            // skipped whole, yet a later one-unit character in the same batch still fits.
            if (_characterLimit > 0 && sb.Length + units > _characterLimit) { i += units - 1; continue; }
            if (!Accepts(ch, sb, caret)) { i += units - 1; continue; }
            sb.Insert(caret, typed.AsSpan(i, units));
            caret += units;
            i += units - 1;
        }
        _text = sb.ToString();
        _caret = caret;
        _composition = ended ? "" : composition ?? "";
        RestartBlink();
        UpdateLabel();
        if (_text != before) OnValueChanged.Invoke(_text);
        if (ended) DeactivateInputField();
    }

    /// <summary>
    /// Tests against the working copy, not the stored text, so earlier characters of the same batch
    /// count: "1.2.3" typed into an empty decimal field gives "1.23". For a surrogate pair only the
    /// first half is tested, which every restricted type refuses.
    /// </summary>
    private bool Accepts(char ch, StringBuilder text, int pos)
    {
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !Contains(text, '-'));
            case InputContentType.DecimalNumber:
                return char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !Contains(text, '-')) || (ch == '.' && !Contains(text, '.'));
            case InputContentType.Pin:
                return char.IsAsciiDigit(ch);
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch);
            case InputContentType.Name:
                return char.IsLetter(ch) || ch == ' ';
            case InputContentType.EmailAddress:
                return char.IsAsciiLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~.@".Contains(ch);
            default:
                return true;
        }
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) return true;
        return false;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            int cut = _characterLimit;
            // Gives up one more unit rather than keep half a pair: a limit of 3 on "ab" plus an
            // emoji leaves "ab".
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        // New text moves the caret to the end during an edit; otherwise it is only pulled back
        // into range.
        if (IsFocused) _caret = _text.Length;
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private string BuildDisplay(bool includeComposition)
    {
        int caret = CaretPosition;
        string comp = includeComposition ? _composition : "";
        if (!IsPassword) return comp.Length == 0 ? _text : _text.Insert(caret, comp);
        // Counts code points, so an emoji stored as two units shows one mask character.
        int before = RuneCount(_text.AsSpan(0, caret)), after = RuneCount(_text.AsSpan(caret)), c = RuneCount(comp);
        return new string(AsteriskChar, before + c + after);
    }

    /// <summary>Where the caret sits in the displayed string.</summary>
    private int DisplayCaret()
    {
        // Must agree with BuildDisplay, which puts the composition at the caret: text "abc", caret
        // 1 and composition "xy" give 3, just after the "y".
        int caret = CaretPosition;
        int comp = IsFocused ? _composition.Length : 0;
        if (!IsPassword) return caret + comp;
        return RuneCount(_text.AsSpan(0, caret)) + (IsFocused ? RuneCount(_composition) : 0);
    }

    private static int RuneCount(ReadOnlySpan<char> s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }

    private void LinkLabel()
    {
        if (_linkedLabel == TextComponent) return;
        // Clears the owner only while it is still this field, so another field that has since
        // claimed the label keeps it.
        if (_linkedLabel is not null && _linkedLabel.CaretOwner == this) _linkedLabel.CaretOwner = null;
        _linkedLabel = TextComponent;
        if (_linkedLabel is not null) _linkedLabel.CaretOwner = this;
    }

    private void UpdateLabel()
    {
        _labelDirty = false;
        LinkLabel();
        // A composition counts as content during an edit, which hides the placeholder before
        // anything is committed.
        bool empty = _text.Length == 0 && (!IsFocused || _composition.Length == 0);
        if (TextComponent.Exists()) TextComponent.Value = empty ? "" : DisplayText;
        if (Placeholder.Exists()) Placeholder.Enabled = empty;
    }

    private void RestartBlink()
    {
        if (World is { } w) _blinkStart = w.Clock.Time;
    }

    /// <summary>Adds the caret after the label's text while focused and in the visible half of a blink.</summary>
    internal void AddCaret(UiDrawList list, Text label, in UiDrawContext ctx)
    {
        if (!IsFocused || ReadOnly || World is null) return;
        if (CaretBlinkRate > 0f)
        {
            // One cycle is twice the rate: at 0.85 the caret shows for phases 0 to 0.85 and hides
            // until 1.7. RestartBlink resets the phase, so it is visible right after typing or
            // moving. A rate of zero or less keeps it steady.
            float phase = (World.Clock.Time - _blinkStart) % (CaretBlinkRate * 2f);
            if (phase >= CaretBlinkRate) return;
        }
        var rect = label.RectTransform.ScreenRect;
        var measurer = ctx.System.TextMeasurer;
        float size = label.PixelFontSize;
        float lineHeight = measurer.LineHeight(size) * label.LineSpacing;
        var shown = label.Value;
        int index = Math.Min(DisplayCaret(), shown.Length);
        float x, y;
        var lines = label.Lines;
        int li = -1;
        // A line's end counts as inside it and the last match wins. With lines at 0 (length 5) and
        // 5 (length 3), index 5 goes to the start of the second; had the second started at 6, it
        // would stay at the end of the first.
        for (int i = 0; i < lines.Length; i++)
            if (index >= lines[i].Start && index <= lines[i].Start + lines[i].Length) { li = i; }
            else if (lines[i].Start > index) break;
        if (li >= 0)
        {
            var line = lines[li];
            x = line.X + measurer.MeasureWidth(shown.AsSpan(line.Start, index - line.Start), size);
            y = line.Y;
        }
        else
        {
            // With no line to sit on, the caret takes the place the alignment would give the text.
            // The value is split as row * 3 + column, so 4 means middle row, centre column.
            int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
            x = column switch { 0 => 0f, 1 => rect.Width * 0.5f, _ => rect.Width };
            y = row switch { 0 => 0f, 1 => (rect.Height - lineHeight) * 0.5f, _ => rect.Height - lineHeight };
        }
        ref var cmd = ref list.Add(UiDrawKind.Rect);
        // Scaled from canvas units to pixels, but at least one pixel wide so that a small canvas
        // scale cannot make it vanish.
        float w = Math.Max(1f, CaretWidth * label.RectTransform.PixelsPerUnit.X);
        cmd.Rect = new Rect(rect.X + x, rect.Y + y, w, lineHeight);
        cmd.Color = ctx.Apply(CaretColor);
        cmd.Source = this;
    }
}
