/*
 * Holds the shared palette, type sizes and sprites that UiFactory and the window templates read,
 * so a change here reaches each widget that takes its look from them. Sizes are compile-time
 * constants in canvas units; colours and sprites are built once, when the class is initialised.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The game's look: warm, friendly colours, large rounded shapes and big type for small fingers.</summary>
public static class UiStyle
{
    public static readonly Color Primary = Hex(0xFF8A3D);      // warm orange
    public static readonly Color PrimaryDark = Hex(0xD9621C);
    public static readonly Color Secondary = Hex(0x3DA5FF);    // sky blue
    public static readonly Color Success = Hex(0x4CC46A);
    public static readonly Color Danger = Hex(0xE8553F);
    public static readonly Color Gold = Hex(0xFFC93C);
    public static readonly Color Panel = Hex(0xFFF6E6);        // cream
    public static readonly Color PanelEdge = Hex(0xF2D9B3);
    public static readonly Color Ink = Hex(0x3B2A20);          // dark brown text
    public static readonly Color InkSoft = Hex(0x7A6455);
    public static readonly Color White = Color.White;
    public static readonly Color Shade = new(0.1f, 0.08f, 0.06f, 0.55f);
    public static readonly Color StarEmpty = Hex(0xD8CFC4);

    public const float TitleSize = 84f;
    public const float HeadingSize = 54f;
    public const float BodySize = 38f;
    public const float ButtonTextSize = 44f;
    public const float SmallSize = 30f;
    public const float Radius = 32f;

    /// <summary>Buttons are at least this tall in the 1920×1080 canvas: about 1.5 cm on a tablet.</summary>
    public const float MinButtonHeight = 110f;

    public static readonly Sprite PanelSprite = new("panel", SpriteShape.RoundedRect) { CornerRadius = Radius };
    /// <summary>
    /// The radius is half of MinButtonHeight, so a button of 110 has fully round ends and a taller
    /// one keeps a straight stretch between its corners. Change the two together.
    /// </summary>
    public static readonly Sprite PillSprite = new("pill", SpriteShape.RoundedRect) { CornerRadius = 55f };
    public static readonly Sprite CircleSprite = new("circle", SpriteShape.Circle);
    public static readonly Sprite StarSprite = new("star", SpriteShape.Star);
    public static readonly Sprite ArrowSprite = new("arrow", SpriteShape.Arrow);

    /// <summary>
    /// Takes red, green and blue from the low 24 bits: 0xFF8A3D gives 255, 138 and 61, or about 1,
    /// 0.54 and 0.24. Higher bits are masked off, so opacity comes only from the alpha argument.
    /// </summary>
    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
