namespace Tarn;

public static partial class KSceneObjectExtensions
{
    /// <summary>The object's <typeparamref name="T"/> (or one in its children), else a new one on the object itself.</summary>
    public static T GetOrAddComponent<T>(this SceneObject obj, bool hierachy = false) where T : Component, new()
    {
        var found = hierachy ? obj.GetComponentInChildren<T>() : obj.GetComponent<T>();
        return found ?? obj.AddComponent<T>();
    }

    public static Component GetOrAddComponent(this SceneObject obj, Type type, bool hierachy = false)
    {
        Component? found = hierachy ? FindInChildren(obj, type) : obj.GetComponent(type);
        return found ?? obj.AddComponent(type);
    }

    private static Component? FindInChildren(SceneObject obj, Type type)
    {
        foreach (var c in obj.GetComponentsInChildren<Component>())
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }
}
