namespace Tarn;

/// <summary>
/// A single instance made on first use (or placed in a template) that survives scene loads;
/// a duplicate arriving later with another scene removes its own object.
/// </summary>
public class SingletonDonDestoryMono<T> : BaseBehaviour where T : SingletonDonDestoryMono<T>
{
    private static readonly object sync = new();
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (IsLive(instance)) return instance!;
            lock (sync)
            {
                if (IsLive(instance)) return instance!;
                // the creation step below registers the component while it is being added
                var host = new SceneObject(typeof(T).Name);
                host.AddComponent(typeof(T));
                instance = host.GetComponent<T>();
                host.KeepAcrossSceneLoads();
                return instance!;
            }
        }
    }

    public static bool HasInstance => IsLive(instance);

    protected override void OnCreate()
    {
        if (!IsLive(instance))
        {
            instance = SceneObject.GetComponent<T>();
            SceneObject.KeepAcrossSceneLoads();
        }
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(SceneObject);
        }
    }

    private static bool IsLive(T? c) => c.Exists() && c.World == World.Current;
}
