namespace Tarn.Engine.UI;

/// <summary>
/// Breaks text into lines: at line feeds always, and when wrapping at the last space that keeps
/// the line inside the width, or inside a word that is wider than the whole line by itself.
/// Korean is broken at spaces like other text.
/// </summary>
public static class TextLayout
{
    /// <summary>Lays out into <paramref name="lines"/> (grown when needed); returns the line count.</summary>
    public static int Layout(string text, float width, float height, float fontSize, float lineSpacing,
        TextAnchor alignment, bool wrap, bool truncate, ITextMeasurer measurer, ref TextLine[] lines)
    {
        int count = 0;
        float lineHeight = measurer.LineHeight(fontSize) * lineSpacing;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            if (wrap && width > 0f) count = WrapParagraph(text, start, end, width, fontSize, measurer, ref lines, count);
            else Push(ref lines, ref count, start, end - start, measurer.MeasureWidth(text.AsSpan(start, end - start), fontSize));
            start = i + 1;
        }

        if (truncate && count > 1 && lineHeight > 0f)
        {
            int fit = (int)MathF.Floor((height + 0.001f) / lineHeight);
            count = Math.Clamp(fit, 1, count);
        }

        float blockHeight = count * lineHeight;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y0 = row switch { 0 => 0f, 1 => (height - blockHeight) * 0.5f, _ => height - blockHeight };
        for (int l = 0; l < count; l++)
        {
            var line = lines[l];
            float x = column switch { 0 => 0f, 1 => (width - line.Width) * 0.5f, _ => width - line.Width };
            lines[l] = line with { X = x, Y = y0 + l * lineHeight };
        }
        return count;
    }

    private static int WrapParagraph(string text, int start, int end, float width, float size, ITextMeasurer m,
        ref TextLine[] lines, int count)
    {
        int lineStart = start;
        float lineWidth = 0f;          // from lineStart up to i
        int lastSpace = -1;            // index of the last space on this line
        float widthBeforeSpace = 0f;   // line width up to that space
        float widthAfterSpace = 0f;    // width of what follows it
        int i = start;
        while (i < end)
        {
            int n = char.IsHighSurrogate(text[i]) && i + 1 < end ? 2 : 1;
            float cw = m.MeasureWidth(text.AsSpan(i, n), size);
            bool isSpace = text[i] == ' ';
            if (!isSpace && lineWidth + cw > width && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    Push(ref lines, ref count, lineStart, lastSpace - lineStart, widthBeforeSpace);
                    lineStart = lastSpace + 1;
                    lineWidth = widthAfterSpace;
                }
                else
                {
                    Push(ref lines, ref count, lineStart, i - lineStart, lineWidth);
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
                widthAfterSpace = 0f;
                continue; // look at the same character again on the new line
            }
            if (isSpace)
            {
                lastSpace = i;
                widthBeforeSpace = lineWidth;
                widthAfterSpace = 0f;
            }
            else widthAfterSpace += cw;
            lineWidth += cw;
            i += n;
        }
        // trailing spaces take no room at the end of a wrapped line
        int stop = end;
        while (stop > lineStart && text[stop - 1] == ' ') stop--;
        float w = stop == end ? lineWidth : m.MeasureWidth(text.AsSpan(lineStart, stop - lineStart), size);
        Push(ref lines, ref count, lineStart, stop - lineStart, w);
        return count;
    }

    private static void Push(ref TextLine[] lines, ref int count, int start, int length, float width)
    {
        if (count == lines.Length) Array.Resize(ref lines, Math.Max(4, lines.Length * 2));
        lines[count++] = new TextLine(start, length, 0f, 0f, width);
    }
}
