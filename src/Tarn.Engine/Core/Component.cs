using Tarn.Engine.Timing;
using System.Reflection;

namespace Tarn.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls the virtual steps below;
/// it does its own bookkeeping first, so an override need not call the base.
/// Order:
/// - OnCreate: once, the first time the object is active in the hierarchy (at once when added to an active object).
/// - OnEnable: right after OnCreate, and every time the component becomes active and enabled again.
/// - OnStart: once, before the component's first frame step.
/// - OnPhysicsStep, OnUpdate, OnLateUpdate, OnGui: every physics step / frame while active and enabled.
/// - OnDisable: when deactivated, disabled or before being destroyed.
/// - OnDestroy: once, when destroyed, if OnCreate ran.
/// - OnQuit: when the application quits.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    internal bool Created;
    internal bool EnabledInEffect;
    internal bool Started;
    internal bool StartQueued;
    internal CallbackMask Callbacks;
    internal bool Listed;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public World? World => _sceneObject?.World;

    /// <summary>True while the component is live, active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => EnabledInEffect;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Callbacks = CallbackMasks.Of(GetType());
    }

    /// <summary>Whether the component counts as enabled on its own (behaviours have a flag).</summary>
    internal virtual bool SelfEnabled => true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnQuit() { }

    /// <summary>Called on a clone after its settings were copied, before any other step.</summary>
    protected internal virtual void OnCloned() { }

    internal void DetachOwner() => _sceneObject = null;
}

/// <summary>A component with an enabled flag.</summary>
public abstract class Behaviour : Component
{
    [Serialized] private bool _enabled = true;

    internal override bool SelfEnabled => _enabled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Starts a frame routine; its first step runs at once.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine)
    {
        var world = World ?? throw new InvalidOperationException($"{GetType().Name} on a template cannot run routines.");
        if (!SceneObject.ActiveInHierarchy)
        {
            Logging.Log.Error($"A routine of {GetType().Name} could not start: '{Name}' is inactive.");
            return world.Routines.Finished(this);
        }
        return world.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World?.Routines.StopAll(this);
}

/// <summary>Which steps a component type overrides, so the frame only visits those that need it.</summary>
[Flags]
internal enum CallbackMask
{
    None = 0, Start = 1, PhysicsStep = 2, Update = 4, LateUpdate = 8, Gui = 16,

    All = Start | PhysicsStep | Update | LateUpdate | Gui,
}

internal static class CallbackMasks
{
    private static readonly Dictionary<Type, CallbackMask> s_cache = new();

        public static CallbackMask Of(Type t)
        {
            lock (s_cache)
            {
                if (s_cache.TryGetValue(t, out var m)) return m;
                m = CallbackMask.None;
                if (Overrides(t, nameof(Component.OnStart))) m |= CallbackMask.Start;
                if (Overrides(t, nameof(Component.OnPhysicsStep))) m |= CallbackMask.PhysicsStep;
                if (Overrides(t, nameof(Component.OnUpdate))) m |= CallbackMask.Update;
                if (Overrides(t, nameof(Component.OnLateUpdate))) m |= CallbackMask.LateUpdate;
                if (Overrides(t, nameof(Component.OnGui))) m |= CallbackMask.Gui;
                s_cache[t] = m;
                return m;
            }
        }

    private static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi is not null && mi.GetBaseDefinition().DeclaringType != mi.DeclaringType;
    }
}
