using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A plain or rounded rectangle filled with <see cref="UiDrawCommand.Color"/>.</summary>
    Rect,
    /// <summary>A sprite (shape, icon or texture) tinted with the colour, simple or sliced.</summary>
    Sprite,
    /// <summary>A partly shown sprite or rectangle: fill method, amount, origin and direction.</summary>
    Filled,
    /// <summary>The rectangle filled everywhere except inside the hole; it ignores the clip stack.</summary>
    Cutout,
    /// <summary>Text already broken into lines, each placed relative to the rectangle's top-left.</summary>
    Text,
    /// <summary>Clips what follows to the rectangle (or the ellipse inside it) until the matching pop.</summary>
    PushClip,
    PopClip,
    /// <summary>An immediate-mode texture: the rectangle mapped through the 2D matrix.</summary>
    Texture,
}

public enum UiShape { Rect, Ellipse }

/// <summary>
/// One plain drawing instruction in window pixels (origin top-left, y down), colour with every
/// group alpha already applied. Only the fields of its kind are meaningful.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;

    /// <summary>Counter-clockwise on screen, in degrees, about <see cref="Pivot"/>.</summary>
    public float Rotation;
    public Vector2 Pivot;

    public float CornerRadius;
    public SpriteShape Shape;
    public string? IconId;
    public Rendering.Texture? Texture;
    public ImageType ImageType;
    /// <summary>Sliced borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border;

    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    public Rect Hole;
    public UiShape HoleShape;
    public bool HasHole;

    /// <summary>For clips: the clipping shape inside <see cref="Rect"/>.</summary>
    public UiShape ClipShape;

    public string? Text;
    public TextLine[]? Lines;
    public int LineCount;
    public float FontSize;
    public float LineHeight;
    public string? FontId;
    public TextAnchor Alignment;
    public bool Wrap;

    /// <summary>For immediate-mode textures: maps rectangle points to window pixels (row vectors).</summary>
    public Matrix3x2 Matrix;
    public bool AlphaBlend;
    /// <summary>For immediate-mode textures: the part of the texture shown, 0..1, origin top-left.</summary>
    public Rect Uv;

    /// <summary>The widget that asked for it, for tools and tests.</summary>
    public EngineObject? Source;

    public readonly ReadOnlySpan<TextLine> TextLines => Lines is null ? default : Lines.AsSpan(0, LineCount);

    public readonly string LineText(int i) => Text is null || Lines is null ? "" : Text.Substring(Lines[i].Start, Lines[i].Length);
}
