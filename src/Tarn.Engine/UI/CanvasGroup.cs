using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>
/// Shared settings for a subtree: its alpha multiplies into every widget below (and into nested
/// groups), and it can make the subtree non-interactable or invisible to hit tests.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Serialized] private float _alpha = 1f;

    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Clamped to 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
