using Tarn.Engine.Rendering;
using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>
/// A rectangle of colour, or a sprite tinted by the colour; simple, sliced or filled. Without a
/// sprite it draws as a plain rectangle. With <see cref="CutoutMask"/> it draws everywhere in its
/// rectangle except inside the shape of the nearest enclosing <see cref="Mask"/> (the tutorial
/// focus overlay).
/// </summary>
public class Image : Graphic
{
    [Serialized] private float _fillAmount = 1f;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool CutoutMask;

    /// <summary>Clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var sprite = Sprite;
        if (CutoutMask)
        {
            ref var cut = ref AddCommand(list, UiDrawKind.Cutout, ctx);
            SetSprite(ref cut, sprite);
            cut.HasHole = ctx.HasMask;
            cut.Hole = ctx.Mask;
            cut.HoleShape = ctx.MaskShape;
            return;
        }
        if (Type == ImageType.Filled)
        {
            ref var f = ref AddCommand(list, UiDrawKind.Filled, ctx);
            SetSprite(ref f, sprite);
            f.FillMethod = FillMethod;
            f.FillAmount = _fillAmount;
            f.FillOrigin = FillOrigin;
            f.FillClockwise = FillClockwise;
            return;
        }
        if (sprite is null || sprite.Shape == SpriteShape.RoundedRect)
        {
            ref var r = ref AddCommand(list, UiDrawKind.Rect, ctx);
            if (sprite is not null) r.CornerRadius = sprite.CornerRadius * RectTransform.PixelsPerUnit.Y;
            return;
        }
        ref var s = ref AddCommand(list, UiDrawKind.Sprite, ctx);
        SetSprite(ref s, sprite);
        s.ImageType = Type;
    }

    private void SetSprite(ref UiDrawCommand c, Sprite? sprite)
    {
        if (sprite is null) { c.Shape = SpriteShape.Panel; return; }
        c.Shape = sprite.Shape;
        c.IconId = sprite.IconId;
        c.Texture = sprite.Texture;
        float k = RectTransform.PixelsPerUnit.Y;
        c.CornerRadius = sprite.CornerRadius * k;
        c.Border = sprite.Border * k;
    }
}
