/*
 * Loading, caching and cloning through the static KAssetManager are checked against two resources:
 * a scene object template with one child, and a plain string. The constructor registers both and
 * subscribes to the loaded event, whose arguments collect in a list. Tests that expect a load to
 * succeed first switch DefaultAssetType to EngineResources or name that type in the call.
 * Asynchronous calls are started inside the host and finished by Await, which keeps the host
 * running.
 */
namespace Tarn.Game.Tests.framework;

public class AssetManagerTests : IDisposable
{
    private readonly GameKit _kit = GameKit.Empty();
    private readonly List<SceneObject?> _loadedEvents = new();

    public AssetManagerTests()
    {
        var t = SceneObject.CreateTemplate("Box");
        new SceneObject("Child", t.Transform);
        _kit.World.Resources.Register("05. Gui/Box", t);
        _kit.World.Resources.Register("Sound/clip", "not a template");
        KEventHandler.RegisterEvent<SceneObject?>(KEvents.OnSceneObjectAssetLoaded, OnLoaded);
    }

    /// <summary>
    /// Nulls are stored too, because a failed load is announced with null.
    /// </summary>
    private void OnLoaded(SceneObject? so) => _loadedEvents.Add(so);

    public void Dispose()
    {
        _kit.Dispose();
    }

    /// <summary>
    /// Runs the host until the task is done, or fails after 5 seconds of it. GetResult then never
    /// blocks, and it rethrows the task's own exception unwrapped.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        Assert.True(_kit.Host.RunUntil(() => task.IsCompleted, 5f));
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void GetAssetCachesOnlyWhenAsked_AndTheFirstTypeStays()
    {
        Assert.NotSame(KAssetManager.GetAsset("a"), KAssetManager.GetAsset("a"));
        var first = KAssetManager.GetAsset(eAssetType.EngineResources, "a", caching: true);
        var second = KAssetManager.GetAsset(eAssetType.AddressableAsset, "a", caching: true);
        // The cache is keyed by name: the second request names another type but gets the first
        // record, with its type unchanged.
        Assert.Same(first, second);
        Assert.Equal(eAssetType.EngineResources, second.AssetType);
        KAssetManager.ReleaseAsset("a");
        // ReleaseAsset leaves the cached record in place; ReleaseCachingAssets below is what makes
        // the next request build a new one.
        Assert.Same(first, KAssetManager.GetAsset("a", caching: true));
        KAssetManager.ReleaseCachingAssets();
        Assert.NotSame(first, KAssetManager.GetAsset("a", caching: true));
    }

    [Fact]
    public void WithoutABackEndNothingLoads()
    {
        Assert.Equal(eAssetType.AddressableAsset, KAssetManager.DefaultAssetType);
        Assert.Null(KAssetManager.Load<SceneObject>("05. Gui/Box"));
        Assert.Null(_kit.Host.Run(() => Await(KAssetManager.InstantiateAsync("05. Gui/Box"))));
        Assert.Equal(2, _loadedEvents.Count); // both loads still announce, with nothing
        Assert.All(_loadedEvents, Assert.Null);
    }

    [Fact]
    public void LoadsAnnounceSceneObjectsOnly_AndTheWrongKindIsACastFailure()
    {
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var t = KAssetManager.Load<SceneObject>("05. Gui/Box");
        Assert.NotNull(t);
        Assert.Null(KAssetManager.Load<SceneObject>("missing"));
        // The missing asset is announced as null because a SceneObject was asked for. The string
        // load below announces nothing.
        Assert.Equal([t, null], _loadedEvents);
        _loadedEvents.Clear();
        Assert.Equal("not a template", KAssetManager.Load<string>("Sound/clip"));
        Assert.Empty(_loadedEvents);
        Assert.Throws<InvalidCastException>(() => KAssetManager.Load<SceneObject>("Sound/clip"));
    }

    [Fact]
    public void InstantiateAsyncClonesInALaterFrame_CachedRequestsLoadOnce()
    {
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var parent = new SceneObject("Parent");
        var task = _kit.Host.Run(() => KAssetManager.InstantiateAsync("05. Gui/Box", new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform, caching: true));
        // The call returns before the clone exists, so the result has to be awaited over later
        // frames.
        Assert.False(task.IsCompleted);
        var clone = Await(task)!;
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.NotNull(clone.Transform.Find("Child"));
        Assert.Single(_loadedEvents);
        var again = _kit.Host.Run(() => KAssetManager.InstantiateAsync("05. Gui/Box", Vector3.Zero, Quaternion.Identity, null, caching: true));
        Assert.True(again.IsCompleted); // loaded record: straight to cloning
        Assert.Single(_loadedEvents);
        // Caching shares the loaded asset, not the clone: each request gets an object of its own.
        Assert.NotSame(clone, Await(again));
    }

    [Fact]
    public void EmptyNamesAndMissingComponentsYieldNothing()
    {
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        Assert.Null(_kit.Host.Run(() => Await(KAssetManager.InstantiateAsync(""))));
        Assert.Empty(KAssetManager.CachingAssets);
        Assert.Null(KAssetManager.Instantiate(eAssetType.EngineResources, "", Vector3.Zero, Quaternion.Identity));
        // The box has no KScene, so the result is null even though the clone was made.
        var comp = _kit.Host.Run(() => Await(KAssetManager.InstantiateAsync<KScene>("05. Gui/Box")));
        Assert.Null(comp);
        Assert.NotNull(_kit.World.Find("Box")); // the clone stays in the scene
        Assert.NotNull(KAssetManager.Instantiate(eAssetType.EngineResources, "05. Gui/Box", Vector3.Zero, Quaternion.Identity));
    }
}
