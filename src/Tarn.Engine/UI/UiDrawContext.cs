using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>What the walk down a canvas knows when it reaches a widget.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(UiSystem system, float alpha, bool interactable, bool hasMask, Rect mask, UiShape maskShape)
    {
        System = system;
        Alpha = alpha;
        Interactable = interactable;
        HasMask = hasMask;
        Mask = mask;
        MaskShape = maskShape;
    }

    public UiSystem System { get; }

    /// <summary>The product of the enclosing canvas groups' alphas.</summary>
    public float Alpha { get; }

    public bool Interactable { get; }

    /// <summary>The innermost mask's rectangle in pixels, when there is one.</summary>
    public bool HasMask { get; }
    public Rect Mask { get; }
    public UiShape MaskShape { get; }

    public Color Apply(Color c) => c.WithAlpha(c.A * Alpha);
}
