using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Draws a picture from simple widgets (rectangles, ovals, stars, arrows, big glyphs) into a
/// picture frame; coordinates are canvas units from the frame's centre, y up.
/// </summary>
public sealed class PicturePen
{
    private readonly Transform _frame;
    private int _count;

    public PicturePen(Transform frame) => _frame = frame;

    /// <summary>How many shapes the picture holds.</summary>
    public int Count => _count;

    public Image Rect(float x, float y, float w, float h, Color color, float radius = 0f) =>
        Shape(x, y, w, h, color, radius > 0f ? new Sprite("rounded", SpriteShape.RoundedRect) { CornerRadius = radius } : null);

    public Image Oval(float x, float y, float w, float h, Color color) => Shape(x, y, w, h, color, UiStyle.CircleSprite);

    public Image Circle(float x, float y, float d, Color color) => Oval(x, y, d, d, color);

    public Image Star(float x, float y, float d, Color color) => Shape(x, y, d, d, color, UiStyle.StarSprite);

    /// <summary>An arrow pointing up; stretched wide it makes a roof or a spike.</summary>
    public Image Arrow(float x, float y, float w, float h, Color color) => Shape(x, y, w, h, color, UiStyle.ArrowSprite);

    /// <summary>A straight stroke from one point to another, as a row of overlapping dots (widgets do not rotate).</summary>
    public void Line(float x1, float y1, float x2, float y2, float thickness, Color color)
    {
        float dx = x2 - x1, dy = y2 - y1;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dy * dy) / (thickness * 0.5f)));
        for (int i = 0; i <= steps; i++) Circle(x1 + dx * i / steps, y1 + dy * i / steps, thickness, color);
    }

    /// <summary>A glyph or a short word, e.g. "×", "119" or "불이야!".</summary>
    public Text Glyph(float x, float y, float w, float h, string text, float size, Color color)
    {
        var label = UiFactory.Label(_frame, "Shape" + _count++, text, size, color, new Vector2(x, y), new Vector2(w, h));
        label.Wrap = false;
        return label;
    }

    /// <summary>A large cross that says "don't": two thick strokes over the picture.</summary>
    public void Cross(float x, float y, float size)
    {
        float h = size * 0.36f, t = size * 0.1f;
        Line(x - h, y - h, x + h, y + h, t, UiStyle.Danger);
        Line(x - h, y + h, x + h, y - h, t, UiStyle.Danger);
    }

    /// <summary>A large ring that says "do it like this".</summary>
    public Text Okay(float x, float y, float size) => Glyph(x, y, size, size, "○", size, UiStyle.Success);

    private Image Shape(float x, float y, float w, float h, Color color, Sprite? sprite)
    {
        var img = UiFactory.Panel(_frame, "Shape" + _count++, new Vector2(x, y), new Vector2(w, h), color, sprite: sprite);
        if (sprite is null) img.Sprite = null;
        img.RaycastTarget = false;
        return img;
    }
}
