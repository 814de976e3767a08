namespace Tarn.Engine.Core;

/// <summary>
/// A node of the scene graph: name, layer, active flag, one transform and an ordered list of
/// components. An object without a world is a template (or part of one): it is kept outside
/// the live scene and its components' steps never run.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;
    internal readonly List<Component> ComponentList = new(4);
    internal bool DestroyQueued;

    public World? World { get; internal set; }
    public Transform Transform { get; }

    /// <summary>Creates a live object at the root of the current world, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent?.SceneObject.World ?? World.Require(), parent)
    {
    }

    private SceneObject(string name, World? world, Transform? parent)
    {
        _name = name;
        World = world;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Transform.Created = true;
        if (parent is not null)
        {
            Transform.SetParentInternal(parent);
            parent.AddChildInternal(Transform);
            _layer = parent.SceneObject._layer;
        }
        else world?.AddRoot(this);
        if (world is not null)
        {
            world.RegisterObject(this);
            ActiveInHierarchyCached = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchyCached);
        }
    }

    /// <summary>Creates the root of a template: an object kept outside every world.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null);

    /// <summary>Creates an object that belongs to no world under a template parent, or a detached root.</summary>
    internal static SceneObject CreateDetached(string name, Transform? parent) => new(name, null, parent);

    public override string Name { get => _name; set => _name = value ?? ""; }

    public bool IsTemplate => World is null;

    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors, and live in a world.</summary>
    public bool ActiveInHierarchy => World is not null && ActiveInHierarchyCached && !IsDestroyed;

    /// <summary>Survives engine scene loads (only meaningful on a root object; a child marks its root).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public void KeepAcrossSceneLoads()
    {
        Transform.Root.SceneObject.SurvivesSceneLoad = true;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        World?.OnHierarchyActivityMayChange(this, was);
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Attach(this);
        ComponentList.Add(c);
        if (World is not null && ActiveInHierarchy) World.ActivateComponent(c);
        return c;
    }

    /// <summary>Adds a component without running any step; used while cloning.</summary>
    internal void AddComponentRaw(Component c)
    {
        c.Attach(this);
        ComponentList.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first match on this object, then depth-first among the descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && World is not null && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && World is not null && !so.ActiveInHierarchy) continue;
            var c = so.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a live object by name in the current world; inactive ones only when asked.</summary>
    public static SceneObject? Find(string name, bool includeInactive = false) => World.Require().Find(name, includeInactive);
}
