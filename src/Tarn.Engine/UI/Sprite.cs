using Tarn.Engine.Rendering;
using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>The shapes the backend can draw by code; <see cref="Icon"/> and <see cref="Texture"/> name an image.</summary>
public enum SpriteShape { Panel, RoundedRect, Circle, Star, Arrow, Icon, Texture }

/// <summary>
/// A sprite handle shared by every widget that shows it: a shape drawn by code, an icon id, or a
/// texture. The backend decides how each looks; a sprite it cannot resolve draws as a plain panel.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    public Sprite(string name, SpriteShape shape, string? iconId = null, Texture? texture = null)
    {
        Name = name;
        Shape = shape;
        IconId = iconId;
        Texture = texture;
    }

    public string Name { get; }
    public SpriteShape Shape { get; }
    public string? IconId { get; }
    public Texture? Texture { get; }

    /// <summary>Corner radius in canvas units for rounded shapes.</summary>
    public float CornerRadius { get; init; } = 12f;

    /// <summary>Left, bottom, right, top borders in canvas units kept unstretched when sliced.</summary>
    public Vector4 Border { get; init; }

    public override string ToString() => $"Sprite({Name}, {Shape})";
}
