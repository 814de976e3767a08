using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

public static class UiExtensions
{
    /// <summary>The object's rectangle, added with the defaults (centred, 100 × 100) when it has none; works on templates too.</summary>
    public static RectTransform GetOrAddRectTransform(this SceneObject so) =>
        so.GetComponent<RectTransform>() ?? so.AddComponent<RectTransform>();

    public static RectTransform GetOrAddRectTransform(this Component c) => c.SceneObject.GetOrAddRectTransform();
}
