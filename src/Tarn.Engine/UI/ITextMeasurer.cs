namespace Tarn.Engine.UI;

/// <summary>Font metrics for layout; the window backend plugs in its real font, headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width in pixels of a run of text at a font size in pixels (no line breaks inside).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines in pixels at a font size in pixels.</summary>
    float LineHeight(float fontSize);
}
