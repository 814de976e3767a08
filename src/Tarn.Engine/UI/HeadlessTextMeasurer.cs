using System.Text;

namespace Tarn.Engine.UI;

/// <summary>
/// Estimates widths without a font: Hangul, CJK and full-width forms 1 em, everything else
/// 0.55 em, control characters nothing. Lines are 1.2 em apart.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public const float WideEm = 1f;
    public const float NarrowEm = 0.55f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float em = 0f;
        foreach (var rune in text.EnumerateRunes()) em += Em(rune);
        return em * fontSize;
    }

    public float LineHeight(float fontSize) => 1.2f * fontSize;

    public static float Em(Rune r)
    {
        int c = r.Value;
        if (c < 0x20 || c == 0x7f) return 0f;
        return IsWide(c) ? WideEm : NarrowEm;
    }

    private static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x11FF        // Hangul jamo
          or >= 0x2E80 and <= 0x303F        // CJK radicals, punctuation
          or >= 0x3040 and <= 0x33FF        // kana, compatibility jamo, CJK symbols
          or >= 0x3400 and <= 0x4DBF
          or >= 0x4E00 and <= 0x9FFF
          or >= 0xA960 and <= 0xA97F
          or >= 0xAC00 and <= 0xD7FF        // Hangul syllables and extended jamo
          or >= 0xF900 and <= 0xFAFF
          or >= 0xFF00 and <= 0xFF60        // full-width forms
          or >= 0xFFE0 and <= 0xFFE6
          or >= 0x1F300 and <= 0x1FAFF;     // pictographs
}
