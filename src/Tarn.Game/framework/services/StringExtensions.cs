/*
 * Splits text and parses whole numbers, answering bad input with a fallback rather than an
 * exception. Parsing uses the invariant culture, so the machine's locale does not affect it.
 */
using System.Globalization;

namespace Tarn;

public static class StringExtensions
{
    /// <summary>The part at <paramref name="index"/> after splitting at <paramref name="separator"/>, or the empty text.</summary>
    public static string GetToken(this string text, int index, char separator = ' ')
    {
        // Neighbouring separators produce empty parts that still count: splitting "a,,b" at commas
        // puts b at index 2.
        var parts = text.Split(separator);
        return index >= 0 && index < parts.Length ? parts[index] : "";
    }

    public static bool IsEmpty(this string? text) => string.IsNullOrEmpty(text);

    /// <summary>
    /// Text outside the type's range also gives the default, as "40000" does here.
    /// </summary>
    public static short ToShort(this string text, short defaultValue = 0) =>
        short.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static int ToInt(this string text, int defaultValue = 0) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static long ToLong(this string text, long defaultValue = 0) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}
