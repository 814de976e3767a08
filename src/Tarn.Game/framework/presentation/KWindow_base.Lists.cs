namespace Tarn;

// Filling a list container from an item template.
public partial class KWindow_base
{
    public static void ClearListItem(Transform parentTM) => KUtil.DestroyAllChildren(parentTM, false);

    /// <summary>Clones <paramref name="template"/> under <paramref name="parentTM"/> and returns its <typeparamref name="T"/>.</summary>
    public static T? AddListItem<T>(SceneObject template, Transform parentTM, bool resetTM = true) where T : class
    {
        var clone = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var item = clone.GetComponent<T>();
        clone.Transform.SetParent(parentTM, true);
        if (resetTM)
        {
            clone.Transform.LocalPosition = Vector3.Zero;
            clone.Transform.LocalScale = Vector3.One;
        }
        return item;
    }

    /// <summary>The <typeparamref name="T"/> of each child, first to last; the child count is read at every step.</summary>
    public static IEnumerable<T> GetListItems<T>(Transform parentTM) where T : class
    {
        for (int i = 0; i < parentTM.ChildCount; i++)
        {
            var item = parentTM.GetChild(i).SceneObject.GetComponent<T>();
            if (item is not null) yield return item;
        }
    }

    public static void RemoveListItem<T>(Transform parentTM, Func<T, bool> pred) where T : class
    {
        for (int i = parentTM.ChildCount - 1; i >= 0; i--)
        {
            var child = parentTM.GetChild(i).SceneObject;
            if (child.GetComponent<T>() is { } item && pred(item)) EngineObject.Destroy(child);
        }
    }
}
