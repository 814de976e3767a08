namespace Tarn.Engine.Core;

/// <summary>
/// A component that occupies space when drawn (a renderer). Bounding-box helpers gather these
/// without knowing the concrete renderer types.
/// </summary>
public interface IBoundsProvider
{
    /// <summary>The box around what is drawn, in world space.</summary>
    Bounds WorldBounds { get; }

    /// <summary>The box in the object's own space.</summary>
    Bounds LocalBounds { get; }

    /// <summary>True for a skinned renderer, whose world box is not kept up to date with its pose.</summary>
    bool IsSkinned { get; }

    /// <summary>Live, active in the hierarchy and enabled (components already have this).</summary>
    bool IsActiveAndEnabled { get; }
}
