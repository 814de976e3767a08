using System.Reflection;

namespace Tarn;

/// <summary>
/// The framework's entity base: a process-unique id, a log tag, transform shortcuts, movement
/// and turning helpers, a delayed call, methods by name, and event registrations that drop
/// themselves when the entity is disabled or destroyed.
/// </summary>
public partial class KObject : Behaviour
{
    private long _guid = KUtil.CreateUniqueId();
    private List<(bool isGlobal, eEntityEventAutoRemove autoRemove, string eventName, Delegate handler)>? _autoRemoveEventNames;
    private bool _destroyed;
    private string? _log_tag;

    /// <summary>The concrete class's short name until set.</summary>
    public virtual string LogTag
    {
        get => _log_tag ??= GetType().Name;
        set => _log_tag = value;
    }

    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    public virtual long EntityGuid
    {
        get => Guid;
        set => Guid = value;
    }

    public virtual int Layer
    {
        get => SceneObject.Layer;
        set => SceneObject.Layer = value;
    }

    public virtual bool IsEntity => false;

    public virtual Transform? ParentTransform => Transform.Parent;

    public virtual Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public virtual Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public virtual Vector3 CenterPosition
    {
        get => Position;
        set => Position = value;
    }

    /// <summary>Yaw of the local rotation in degrees; setting it leaves only the yaw.</summary>
    public virtual float LocalRotationY
    {
        get => MathUtil.ToEulerDegrees(LocalRotation).Y;
        set => LocalRotation = MathUtil.FromEulerDegrees(0f, value, 0f);
    }

    public virtual Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public virtual float RotationY
    {
        get => MathUtil.ToEulerDegrees(Rotation).Y;
        set => Rotation = MathUtil.FromEulerDegrees(0f, value, 0f);
    }

    public virtual Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public virtual Vector3 ForwardDirection
    {
        get => Transform.Forward;
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world forward mapped through the world-to-local matrix without translation.</summary>
    public virtual Vector3 LocalForwardDirection
    {
        get => Transform.InverseTransformVector(Transform.Forward);
        set => LocalRotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public virtual Vector3 RightDirection => Transform.Right;

    public virtual Vector3 UpDirection => Transform.Up;

    // ---- lifecycle: the disable and destroy hooks drop auto-removed registrations ----

    protected override void OnCreate()
    {
    }

    protected override void OnEnable()
    {
    }

    protected override void OnDisable() => UnregisterAutoEvents(eEntityEventAutoRemove.Disable);

    protected override void OnDestroy()
    {
        if (_destroyed) return;
        UnregisterAutoEvents(eEntityEventAutoRemove.Destroy);
        _autoRemoveEventNames = null;
        _destroyed = true;
    }

    /// <summary>Destroys the entity's scene object at the end of the frame.</summary>
    public virtual void Destroy() => Destroy(SceneObject);

    public virtual void SetParent(Transform? parent) => Transform.SetParent(parent, true);

    public virtual void SetParent(Component parent) => Transform.SetParent(parent.Transform, true);

    public virtual void SetParent(SceneObject parent) => Transform.SetParent(parent.Transform, true);

    public virtual void ResetTransform(bool scale = true) => KUtil.ResetTransform(Transform, scale);

    // ---- delayed call and methods by name ----

    /// <summary>Calls back once after <paramref name="delay"/> seconds of engine time, unless the entity is deactivated or destroyed first.</summary>
    public Routine DelayRun(float delay, Action callback) => StartRoutine(DelayRoutine(delay, callback));

    private static IEnumerator DelayRoutine(float delay, Action callback)
    {
        yield return new WaitSeconds(delay);
        callback();
    }

    public MethodInfo? FindMethod(string methodName) => KReflection.FindMethod(GetType(), methodName);

    public bool HasMethod(string methodName) => FindMethod(methodName) is not null;

    /// <summary>Calls an instance method of the concrete class by name; nothing when there is none.</summary>
    public object? InvokeMethod(string methodName, params object?[]? argus) => FindMethod(methodName)?.Invoke(this, argus);

    public virtual object? InvokeMethod(long component_guid, string methodName, params object?[]? argus) =>
        InvokeMethod(methodName, argus);
}
