namespace Tarn.Engine.UI;

/// <summary>
/// The window's drawable size in pixels, as the host reports it. A minimised or tiny window may
/// report 0; layout treats every size as at least one pixel so nothing divides by zero.
/// </summary>
public sealed class UiScreen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Bumped on every real size change, so cached layouts know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Width and height clamped to at least one pixel, for layout maths.</summary>
    public float SafeWidth => Math.Max(Width, 1);
    public float SafeHeight => Math.Max(Height, 1);

    public void SetSize(int width, int height)
    {
        width = Math.Max(width, 0);
        height = Math.Max(height, 0);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
