/*
 * Registers the scenes beneath it by name and makes one of them current at a time. OnCreate
 * collects them and deactivates all but the start scene, and OnStart then changes to that one.
 * Switches by name or by type end in the ChangeScene overload that takes a KScene, and the current
 * scene is held in KScene.Current, not in a field here.
 */
namespace Tarn;

/// <summary>Switches between the scene objects under it: the current one is deactivated, the next activated.</summary>
public class KSceneManager : Behaviour
{
    public static KSceneManager? Instance;

    private readonly Dictionary<string, KScene> _scenes = new();
    [Serialized] private KScene? _startScene;

    public IReadOnlyDictionary<string, KScene> Scenes => _scenes;

    public KScene? StartScene
    {
        get => _startScene;
        set => _startScene = value;
    }

    public KScene? ActiveScene
    {
        get => KScene.Current;
        set => KScene.Current = value;
    }

    protected override void OnCreate()
    {
        Instance = this;
        // Inactive scenes are included because one that is saved switched off would otherwise not
        // be found by name.
        foreach (var scene in SceneObject.GetComponentsInChildren<KScene>(includeInactive: true))
            AddScene(scene);
        foreach (var scene in _scenes.Values)
            if (scene != _startScene) scene.SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        // If enabling the start scene has already made it Current, this call only keeps it active.
        if (_startScene.Exists()) ChangeScene(_startScene, null, null, false);
    }

    /// <summary>
    /// The key is the name at this moment: a second scene of the same name replaces the first, and
    /// a later rename does not move the entry.
    /// </summary>
    public void AddScene(KScene scene) => _scenes[scene.Name] = scene;

    public void RemoveScene(KScene? scene)
    {
        if (scene is null) return;
        _scenes.Remove(scene.Name);
        EngineObject.Destroy(scene.SceneObject);
    }

    public KScene? FindScene(string key) => _scenes.TryGetValue(key, out var s) ? s : null;

    public KScene? GetFirstScene()
    {
        foreach (var s in _scenes.Values) return s;
        return null;
    }

    /// <summary>
    /// An unknown name becomes null, which the last overload logs and answers with false.
    /// </summary>
    public bool ChangeScene(string scene_name, Action? fun_changed, Action<float>? fun_progress, bool use_fade) =>
        ChangeScene(FindScene(scene_name), fun_changed, fun_progress, use_fade);

    /// <summary>
    /// The class's short name is the key, so the scene object has to be named after its class.
    /// </summary>
    public bool ChangeScene<T>(Action? fun_changed, Action<float>? fun_progress, bool use_fade) where T : KScene =>
        ChangeScene(typeof(T).Name, fun_changed, fun_progress, use_fade);

    /// <summary>The switch is complete, callbacks included, when this returns.</summary>
    public bool ChangeScene(KScene? scene, Action? fun_changed, Action<float>? fun_progress, bool use_fade)
    {
        if (!scene.Exists())
        {
            KLogger.WriteError("NULL scene");
            return false;
        }
        // Changing to the current scene only makes sure it is active; the result is false and
        // fun_changed is not called.
        if (scene == KScene.Current)
        {
            scene.SceneObject.SetActive(true);
            return false;
        }
        if (KScene.Current.Exists()) KScene.Current.SceneObject.SetActive(false);
        // Set before the activation, so code that runs while the scene is being enabled already
        // sees it as current.
        KScene.Current = scene;
        scene.SceneObject.SetActive(true);
        fun_changed?.Invoke();
        return true;
    }
}
