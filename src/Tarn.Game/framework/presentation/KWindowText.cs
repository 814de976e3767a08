using Tarn.Engine.UI;

namespace Tarn;

/// <summary>Keeps a window's wrapped text inside its rectangle.</summary>
internal static class KWindowText
{
    private const float MinSize = 20f;

    /// <summary>Starts at <paramref name="maxSize"/> and shrinks until every wrapped line fits the height.</summary>
    public static void ShrinkToFit(Text text, float maxSize)
    {
        var keep = text.VerticalOverflow;
        // measured without truncation, or the layout would drop the lines that do not fit
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        try
        {
            float size = maxSize;
            text.FontSize = size;
            float height = text.RectTransform.Rect.Height;
            while (size > MinSize && text.PreferredHeight > height + 0.5f)
            {
                size = MathF.Max(MinSize, size * 0.92f);
                text.FontSize = size;
            }
        }
        finally { text.VerticalOverflow = keep; }
    }
}
