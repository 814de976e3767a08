namespace Tarn;

/// <summary>
/// Base of managers that exist once: the instance is found among the live components or made
/// on first read, on an object named after the namespace-qualified type that survives scene loads.
/// </summary>
public abstract class KSingleton<T> : Behaviour where T : KSingleton<T>
{
    private static T? _instance;
    private static readonly object _syncobj = new();
    private static bool _appIsClosing;

    // the run that quit; a later world (a new run, the next test) starts with lookups working again
    private static World? s_closedWorld;

    public static T? Instance
    {
        get
        {
            if (_appIsClosing)
            {
                if (s_closedWorld == World.Current) return null;
                _appIsClosing = false;
            }
            var world = World.Require();
            if (world.QuitRequested) return null;

            lock (_syncobj)
            {
                if (!IsLive(_instance, world))
                {
                    _instance = null;
                    var found = world.FindAll<T>();
                    if (found.Count > 0)
                    {
                        _instance = found[0];
                        if (found.Count > 1)
                            KLogger.WriteError("There is more than one " + typeof(T).Name + " in the scene.");
                    }
                }
                if (_instance is null)
                {
                    string name = typeof(T).FullName ?? typeof(T).Name;
                    var host = world.Find(name) ?? new SceneObject(name);
                    host.KeepAcrossSceneLoads();
                    _instance = (T)host.AddComponent(typeof(T));
                }
                return _instance;
            }
        }
    }

    protected override void OnQuit()
    {
        _appIsClosing = true;
        s_closedWorld = World;
    }

    // a component of a world that is no longer current counts as gone
    private static bool IsLive(T? c, World world) => c.Exists() && c.World == world;
}
