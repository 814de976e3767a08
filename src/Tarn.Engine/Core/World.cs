using Tarn.Engine.Assets;
using Tarn.Engine.Logging;
using Tarn.Engine.Timing;

namespace Tarn.Engine.Core;

/// <summary>
/// The live scene: its root objects, the components whose steps run each frame, the clock,
/// frame routines, the main-thread context, the resource store and the engine systems.
/// One world is current at a time; hosts make theirs current before running it.
/// </summary>
public sealed partial class World
{
    private static World? s_current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<WorldSystem> _systems = new();

    public World()
    {
        Clock = new Clock();
        Routines = new RoutineRunner(this);
        MainContext = new MainThreadContext();
        Resources = new ResourceStore(this);
        Scenes = new SceneRegistry(this);
        s_current = this;
    }

    /// <summary>The world that static helpers (Time, Instantiate, Find) act on.</summary>
    public static World? Current => s_current;

    public static World Require() => s_current ?? throw new InvalidOperationException("No world is running.");

    public void MakeCurrent() => s_current = this;

    public Clock Clock { get; }
    public RoutineRunner Routines { get; }
    public MainThreadContext MainContext { get; }
    public ResourceStore Resources { get; }
    public SceneRegistry Scenes { get; }

    /// <summary>Set by the application's quit path; hosts stop looping when it is true.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsQuitting => QuitRequested;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject so) => _roots.Add(so);
    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);
    internal int RootIndex(SceneObject so) => _roots.IndexOf(so);

    internal void SetRootIndex(SceneObject so, int index)
    {
        _roots.Remove(so);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    internal void RegisterObject(SceneObject so) { }

    // ---- systems ----

    public T AddSystem<T>(T system) where T : WorldSystem
    {
        _systems.Add(system);
        system.Attach(this);
        return system;
    }

    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : WorldSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- lookups ----

    /// <summary>A live object by name, searching roots then descendants in order.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject so, string name, bool includeInactive)
    {
        if (so.IsDestroyed) return null;
        if (!includeInactive && !so.ActiveInHierarchy) return null;
        if (so.Name == name) return so;
        foreach (var c in so.Transform.Children)
        {
            var f = FindIn(c.SceneObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every component of a type in the live scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
            if (!r.IsDestroyed) r.CollectInChildren(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    // ---- quit ----

    /// <summary>The application quit path: every created component gets its quit step once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var c in FindAll<Component>(includeInactive: true))
        {
            if (!c.Created || c.IsDestroyed) continue;
            try { c.OnQuit(); }
            catch (Exception ex) { ReportFailure(ex, c, "quit"); }
        }
    }

    internal static void ReportFailure(Exception ex, Component c, string step)
    {
        string obj = c.IsDestroyed ? "(destroyed)" : SafeName(c);
        Log.Error($"{c.GetType().Name} on '{obj}' failed in its {step} step: {ex}");
    }

    private static string SafeName(Component c)
    {
        try { return c.SceneObject.Name; } catch { return "?"; }
    }
}

/// <summary>An engine service stepped by the world at fixed points of the frame.</summary>
public abstract class WorldSystem
{
    public World World { get; private set; } = null!;

    internal void Attach(World w) { World = w; OnAttached(); }

    protected virtual void OnAttached() { }

    /// <summary>Before anything else in the frame (input is read here).</summary>
    public virtual void BeginFrame() { }

    /// <summary>After every component's physics step in one fixed step (movers run here).</summary>
    public virtual void PhysicsStep(float fixedDeltaTime) { }

    /// <summary>After the after-frame steps (tweens run here).</summary>
    public virtual void LateFrame() { }

    /// <summary>The drawing point of the frame; a window backend draws here.</summary>
    public virtual void Render() { }

    /// <summary>After end-of-frame destruction.</summary>
    public virtual void EndFrame() { }
}
