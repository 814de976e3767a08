/*
 * Keeps named groups of objects under one scene object and tracks which scene is current. Enabling
 * a scene makes it Current, which KSceneManager also reads and sets. A group has to be created
 * with AddGroupSceneObject before AttachToGroup can use it.
 */
namespace Tarn;

/// <summary>A switchable scene: a scene object of the root scene that is switched on and off as a whole.</summary>
public class KScene : Behaviour
{
    public static KScene? Current;

    protected readonly Dictionary<string, SceneObject> _groupSceneObjects = new();

    public new string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    protected override void OnEnable() => Current = this;

    /// <summary>
    /// Current is left alone, so it goes on naming this scene until another one takes over.
    /// </summary>
    protected override void OnDisable() { }

    public SceneObject AddGroupSceneObject(string groupName)
    {
        var group = new SceneObject(groupName, Transform);
        _groupSceneObjects[groupName] = group;
        return group;
    }

    public SceneObject? GetGroupSceneObject(string groupName) =>
        _groupSceneObjects.TryGetValue(groupName, out var g) ? g : null;

    public void AttachToGroup(string groupName, SceneObject go)
    {
        // A missing group throws here, while GetGroupSceneObject answers null for it.
        if (!_groupSceneObjects.TryGetValue(groupName, out var group))
            throw new KeyNotFoundException($"Scene '{Name}' has no group named '{groupName}'.");
        go.Transform.SetParent(group.Transform);
    }

    public void ClearGroups()
    {
        foreach (var g in _groupSceneObjects.Values) EngineObject.Destroy(g);
        _groupSceneObjects.Clear();
    }
}
