using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// A character as a map unit: its key in the level, optional statistics, its controllers and the
/// reach query over everything around its capsule.
/// </summary>
public class EmAvatar : EmMapUnit
{
    /// <summary>Identifies the avatar within its level; a dinosaur's key is its place in the level's list.</summary>
    public int Key;

    [Serialized] private EmNetData_Avatar? _netdata;
    private EmAvatarController? _avatarController;
    private Dictionary<Type, EmAvatarController>? _avatarControllers;

    /// <summary>The primary controller, looked up on the avatar's object on first use.</summary>
    public virtual EmAvatarController? AvatarController
    {
        get
        {
            if (!_avatarController.Exists()) _avatarController = GetComponent<EmAvatarController>();
            return _avatarController;
        }
        set => _avatarController = value;
    }

    public virtual EmAvatarPlayerController? PlayerController => AvatarController as EmAvatarPlayerController;

    public virtual EmAvatarAIController? AIController => AvatarController as EmAvatarAIController;

    public EmNetData_Avatar? NetData
    {
        get => _netdata;
        set => _netdata = value;
    }

    public virtual float HP
    {
        get => Stats.HP;
        set => Stats.HP = value;
    }

    public virtual float MaxHP
    {
        get => Stats.MaxHP;
        set => Stats.MaxHP = value;
    }

    public virtual bool IsLive => HP > 0f;

    public virtual float MoveSpeed
    {
        get => Stats.MoveSpeed;
        set => Stats.MoveSpeed = value;
    }

    public virtual float RotSpeed
    {
        get => Stats.RotSpeed;
        set => Stats.RotSpeed = value;
    }

    private EmNetData_Avatar Stats =>
        _netdata ?? throw new InvalidOperationException($"The avatar '{Name}' has no statistics record.");

    /// <summary>
    /// The controller of exactly class <typeparamref name="T"/>: the primary one (added when there is
    /// none), or a further one made on demand.
    /// </summary>
    public T GetOrAddController<T>() where T : EmAvatarController, new()
    {
        var primary = AvatarController;
        if (primary is null)
        {
            var added = SceneObject.AddComponent<T>();
            _avatarController = added;
            added.Avatar = this;
            return added;
        }
        if (primary.GetType() == typeof(T)) return (T)primary;
        _avatarControllers ??= new Dictionary<Type, EmAvatarController>();
        if (!_avatarControllers.TryGetValue(typeof(T), out var entry) || !entry.Exists())
        {
            entry = SceneObject.AddComponent<T>();
            _avatarControllers[typeof(T)] = entry;
            entry.Avatar = this;
        }
        return (T)entry;
    }

    /// <summary>The controller of exactly class <typeparamref name="T"/>, or none.</summary>
    public T? GetController<T>() where T : EmAvatarController
    {
        var primary = AvatarController;
        if (primary is null) return null;
        if (primary.GetType() == typeof(T)) return (T)primary;
        return _avatarControllers is not null && _avatarControllers.TryGetValue(typeof(T), out var entry) && entry.Exists()
            ? (T)entry
            : null;
    }

    /// <summary>
    /// Every collider of every layer, triggers included (the avatar's own too), within the main
    /// capsule's radius × <paramref name="radiusScale"/> of the capsule's object.
    /// </summary>
    public Collider[] OverlapColliders(float radiusScale)
    {
        var (center, radius) = ReachSphere(radiusScale);
        return Physics.OverlapSphere(center, radius, Layers.AllLayers, QueryTriggerInteraction.Collide);
    }

    /// <summary>The same into <paramref name="results"/> (cleared first), without allocating; returns the count.</summary>
    public int OverlapColliders(float radiusScale, List<Collider> results)
    {
        var (center, radius) = ReachSphere(radiusScale);
        return Physics.OverlapSphere(center, radius, results, Layers.AllLayers, QueryTriggerInteraction.Collide);
    }

    private (Vector3 Center, float Radius) ReachSphere(float radiusScale)
    {
        if (MainCollider is not CapsuleCollider capsule || !capsule.Exists())
            throw new InvalidOperationException($"The avatar '{Name}' needs a capsule as its main collider.");
        return (capsule.Transform.Position, capsule.Radius * radiusScale);
    }
}
