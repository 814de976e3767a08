/*
 * Loads one asset by path and clones it into the scene. Load or LoadAsync must run first: they
 * keep the raw answer in _implAsset, which IsLoaded and Instantiate then rely on. Only the
 * EngineResources type reaches the store; for other types loading and cloning give null. Each load
 * that completes for a scene object also raises an event, even when nothing was found.
 */
namespace Tarn;

/// <summary>One asset request: its back end, its path and what the store answered.</summary>
public class KAsset
{
    private readonly eAssetType _assetType;
    private readonly string _assetName;
    /// <summary>
    /// The store's answer before conversion. It is set before Convert runs, so it stays set when
    /// the asked type does not match and Convert throws.
    /// </summary>
    private object? _implAsset;

    public KAsset(eAssetType asset_type, string asset_name)
    {
        _assetType = asset_type;
        _assetName = asset_name;
    }

    public string AssetName => _assetName;
    public eAssetType AssetType => _assetType;
    public bool IsLoaded => IsPresent(_implAsset);

    public T? Load<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.EngineResources)
        {
            _implAsset = World.Require().Resources.Load(_assetName);
            result = Convert<T>(_implAsset);
        }
        RaiseLoaded(result);
        return result;
    }

    public async Task<T?> LoadAsync<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.EngineResources)
        {
            _implAsset = await World.Require().Resources.LoadAsync(_assetName);
            result = Convert<T>(_implAsset);
        }
        RaiseLoaded(result);
        return result;
    }

    public SceneObject? Instantiate(Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        if (!IsPresent(_implAsset)) return null;
        if (_assetType != eAssetType.EngineResources) return null;
        // A hard cast: an asset loaded as another kind, such as a texture, throws here instead of
        // giving null.
        var template = (SceneObject)_implAsset!;
        return EngineObject.Instantiate(template, pos, rot, parent);
    }

    /// <summary>
    /// The clone is made synchronously and wrapped in a finished task. Unlike Instantiate, an
    /// exception is logged and becomes null.
    /// </summary>
    public Task<SceneObject?> InstantiateAsync(Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        if (_assetType != eAssetType.EngineResources) return Task.FromResult<SceneObject?>(null);
        try { return Task.FromResult(Instantiate(pos, rot, parent)); }
        catch (Exception ex)
        {
            KLogger.WriteError("[KAsset][{0}]{1}", _assetName, ex.Message);
            return Task.FromResult<SceneObject?>(null);
        }
    }

    public float GetLoadProgress() => 0f;
    public bool IsLoadDone() => false;
    public void Release() { }

    public static bool AddressableResourceExists(string key) => false;
    public static Task DownloadAllAssets(List<string> keys) => Task.CompletedTask;
    public static float GetDownloadPercent() => 0f;

    /// <summary>
    /// An engine object must also still exist, so an asset destroyed after loading counts as not
    /// loaded; any other object only has to be non-null.
    /// </summary>
    private static bool IsPresent(object? o) => o is not null && (o is not EngineObject eo || eo.Exists());

    // only an object of exactly the asked kind is returned; anything else is a cast failure
    private static T? Convert<T>(object? answer) where T : class
    {
        // A missing asset is a null result, not an error. The test below compares exact types, so
        // asking for a base class of the asset throws as well.
        if (!IsPresent(answer)) return null;
        if (answer!.GetType() == typeof(T)) return (T)answer;
        throw new InvalidCastException($"The asset is a {answer.GetType().Name}, not a {typeof(T).Name}.");
    }

    private static void RaiseLoaded<T>(T? result) where T : class
    {
        // True when T is SceneObject or one of its base types or interfaces. Listeners get null
        // when the load found nothing.
        if (typeof(T).IsAssignableFrom(typeof(SceneObject)))
            KEventHandler.ExecuteEvent<SceneObject?>(KEvents.OnSceneObjectAssetLoaded, result as SceneObject);
    }
}
