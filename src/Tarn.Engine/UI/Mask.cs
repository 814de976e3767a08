using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>
/// Clips the widgets below it to this object's rectangle, or to the ellipse inside it when the
/// object's image is a circle sprite. Cut-out images below it draw everywhere except that shape.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the mask's own graphic is drawn as well.</summary>
    public bool ShowMaskGraphic = true;

    internal UiShape Shape =>
        GetComponent<Image>() is { Sprite.Shape: SpriteShape.Circle } ? UiShape.Ellipse : UiShape.Rect;

    protected internal override void OnCreate() => _ = this.GetOrAddRectTransform();
}
