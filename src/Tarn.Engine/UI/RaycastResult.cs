using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>One widget under a point: front-most results come first.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas)
{
    public SceneObject SceneObject => Graphic.SceneObject;
    public int SortOrder => Canvas.SortOrder;
}
