namespace Tarn.Game.Tests.tutorials;

/// <summary>
/// The characters the window's font atlas loads (the same ranges and punctuation as the backend's
/// default codepoints): printable ASCII, Hangul jamo and syllables, Latin-1, and a short list of
/// punctuation and symbols. Line feeds are layout, not glyphs.
/// </summary>
public static class FontCoverage
{
    private const string Punctuation = "·…“”‘’★☆←→↑↓○●◎◇◆□■△▲▽▼※「」『』【】〈〉《》、。~！？，．：；（）％＋－×÷=♥♡♪°₩";

    public static bool Covers(char c) =>
        c == '\n'
        || c is >= (char)0x20 and < (char)0x7F
        || c is >= (char)0x1100 and <= (char)0x11FF
        || c is >= (char)0x3131 and <= (char)0x318E
        || c is >= (char)0xAC00 and <= (char)0xD7A3
        || c is >= (char)0xA0 and <= (char)0xFF
        || Punctuation.Contains(c);
}
