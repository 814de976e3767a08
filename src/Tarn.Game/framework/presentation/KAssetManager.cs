/*
 * Static front for KAsset: it makes or finds the request for a path, loads it when needed, and
 * clones it into the scene. The many overloads only fill in the default asset type, position or
 * rotation and end in GetAsset plus one of two Instantiate paths, synchronous or asynchronous.
 * Requests are kept in _cachingAssets only when the caller passes caching, and stay there until
 * ReleaseCachingAssets or ResetForNewRun clears them.
 */
namespace Tarn;

/// <summary>Turns asset paths into loaded objects or live clones, with an optional cache of requests.</summary>
public class KAssetManager
{
    /// <summary>
    /// Keyed by path alone; the asset type is not part of the key.
    /// </summary>
    private static readonly Dictionary<string, KAsset> _cachingAssets = new();

    /// <summary>
    /// Used by every overload without an asset type. KAsset loads only EngineResources, so with the
    /// initial value those overloads give null until this is changed.
    /// </summary>
    public static eAssetType DefaultAssetType { get; set; } = eAssetType.AddressableAsset;

    public static IReadOnlyDictionary<string, KAsset> CachingAssets => _cachingAssets;

    public static KAsset GetAsset(eAssetType asset_type, string assetName, bool caching = false)
    {
        // A hit keeps the type it was first created with, whatever asset_type says now. Without
        // caching the dictionary is neither read nor written, so the caller gets a new, unloaded
        // request even when the path is cached.
        if (caching && _cachingAssets.TryGetValue(assetName, out var cached)) return cached;
        var asset = new KAsset(asset_type, assetName);
        if (caching) _cachingAssets[assetName] = asset;
        return asset;
    }

    public static KAsset GetAsset(string assetName, bool caching = false) => GetAsset(DefaultAssetType, assetName, caching);

    /// <summary>
    /// Loads again even on a cache hit, since KAsset.Load does not check IsLoaded; caching here
    /// reuses the request object, not the load.
    /// </summary>
    public static T? Load<T>(eAssetType asset_type, string assetName, bool caching = false) where T : class =>
        GetAsset(asset_type, assetName, caching).Load<T>();

    public static T? Load<T>(string assetName, bool caching = false) where T : class => Load<T>(DefaultAssetType, assetName, caching);

    public static async Task<T?> LoadAsync<T>(eAssetType asset_type, string assetName, bool caching = false) where T : class =>
        await GetAsset(asset_type, assetName, caching).LoadAsync<T>();

    public static Task<T?> LoadAsync<T>(string assetName, bool caching = false) where T : class =>
        LoadAsync<T>(DefaultAssetType, assetName, caching);

    public static void ReleaseAsset(string assetName) => GetAsset(DefaultAssetType, assetName, false).Release();

    public static void ReleaseCachingAssets()
    {
        // Released before clearing, while the dictionary still holds the requests.
        foreach (var a in _cachingAssets.Values) a.Release();
        _cachingAssets.Clear();
    }

    /// <summary>
    /// Gives null for an empty path or an asset that is not found. An asset that is not a
    /// SceneObject throws from Load.
    /// </summary>
    public static SceneObject? Instantiate(eAssetType asset_type, string assetName, Vector3 pos, Quaternion rot, Transform? parent = null)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        // Never cached, so each call makes a new request and asks the store again; only the
        // asynchronous path can reuse a loaded asset.
        var asset = GetAsset(asset_type, assetName, false);
        if (!asset.IsLoaded) asset.Load<SceneObject>();
        return asset.Instantiate(pos, rot, parent);
    }

    /// <summary>
    /// Null can mean that no clone was made, or that the clone has no such component; in the second
    /// case the clone is still in the scene.
    /// </summary>
    public static T? Instantiate<T>(eAssetType asset_type, string assetName, Vector3 pos, Quaternion rot, Transform? parent = null) where T : class =>
        Instantiate(asset_type, assetName, pos, rot, parent)?.GetComponent<T>();

    public static T? Instantiate<T>(eAssetType asset_type, string assetName) where T : class =>
        Instantiate<T>(asset_type, assetName, Vector3.Zero, Quaternion.Identity);

    public static T? Instantiate<T>(string assetName, Vector3 pos, Quaternion rot, Transform? parent = null) where T : class =>
        Instantiate<T>(DefaultAssetType, assetName, pos, rot, parent);

    public static T? Instantiate<T>(string assetName) where T : class =>
        Instantiate<T>(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity);

    public static async Task<SceneObject?> InstantiateAsync(eAssetType asset_type, string assetName, Vector3 pos, Quaternion rot,
        Transform? parent = null, bool caching = false)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        var asset = GetAsset(asset_type, assetName, caching);
        // With caching, a second call for the same path finds the asset loaded, skips the store
        // and raises no loaded event. Calls that overlap before the first load ends each load it.
        if (!asset.IsLoaded) await asset.LoadAsync<SceneObject>();
        // Failures differ by step: an exception from the load reaches the caller, while one from
        // cloning is logged by KAsset and comes back as null.
        return await asset.InstantiateAsync(pos, rot, parent);
    }

    public static Task<SceneObject?> InstantiateAsync(eAssetType asset_type, string assetName) =>
        InstantiateAsync(asset_type, assetName, Vector3.Zero, Quaternion.Identity);

    public static Task<SceneObject?> InstantiateAsync(string assetName, Vector3 pos, Quaternion rot, Transform? parent = null, bool caching = false) =>
        InstantiateAsync(DefaultAssetType, assetName, pos, rot, parent, caching);

    public static Task<SceneObject?> InstantiateAsync(string assetName) =>
        InstantiateAsync(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity);

    public static async Task<T?> InstantiateAsync<T>(eAssetType asset_type, string assetName, Vector3 pos, Quaternion rot,
        Transform? parent = null, bool caching = false) where T : class
    {
        var so = await InstantiateAsync(asset_type, assetName, pos, rot, parent, caching);
        if (so is null) return null;
        // The scene object is not one of its own components, so a request for SceneObject returns
        // the clone itself instead of searching it.
        if (typeof(T) == typeof(SceneObject)) return so as T;
        return so.GetComponent<T>();
    }

    public static Task<T?> InstantiateAsync<T>(eAssetType asset_type, string assetName) where T : class =>
        InstantiateAsync<T>(asset_type, assetName, Vector3.Zero, Quaternion.Identity);

    public static Task<T?> InstantiateAsync<T>(string assetName, Vector3 pos, Quaternion rot, Transform? parent = null, bool caching = false) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, assetName, pos, rot, parent, caching);

    public static Task<T?> InstantiateAsync<T>(string assetName) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, assetName, Vector3.Zero, Quaternion.Identity);

    public static async Task DownloadAllAssets(List<string>? downloadAssetKeys)
    {
        // A null list is accepted and means nothing to download.
        if (downloadAssetKeys is not null) await KAsset.DownloadAllAssets(downloadAssetKeys);
    }

    public static float GetDownloadPercent() => 0f;

    /// <summary>Forgets every cached request; for tests and a restarted host.</summary>
    public static void ResetForNewRun()
    {
        // Drops the requests without calling Release, unlike ReleaseCachingAssets, and also
        // restores the default type.
        _cachingAssets.Clear();
        DefaultAssetType = eAssetType.AddressableAsset;
    }
}
