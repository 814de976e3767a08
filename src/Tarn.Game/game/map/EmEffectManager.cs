namespace Tarn;

/// <summary>
/// Keeps one pool of idle effects per template name, so frequent effects are reused, and the
/// clock effects count their duration with.
/// </summary>
public class EmEffectManager : EmBaseObject
{
    public static EmEffectManager? Instance;

    /// <summary>Engine frame time × <see cref="TimeScale"/>, recomputed every frame.</summary>
    public static float DeltaTime;

    /// <summary>Effect time factor, applied to particle and animator speeds when an effect plays.</summary>
    public static float TimeScale = 1f;

    /// <summary>Reserved for effect template references.</summary>
    public class NTemplates
    {
    }

    public NTemplates Templates = new();

    protected readonly Dictionary<string, List<EmEffectBase>> _activeEffects = new();
    protected readonly Dictionary<string, List<EmEffectBase>> _effect_pools = new();

    public IReadOnlyDictionary<string, List<EmEffectBase>> ActiveEffects => _activeEffects;

    public IReadOnlyDictionary<string, List<EmEffectBase>> EffectPools => _effect_pools;

    protected override void OnCreate() => Instance = this;

    protected override void OnUpdate() => DeltaTime = Time.DeltaTime * TimeScale;

    /// <summary>An idle effect of that template from its pool, or a new copy; listed as active either way.</summary>
    public T Add<T>(SceneObject template, Transform? parent) where T : EmEffectBase
    {
        parent ??= Transform;
        string name = template.Name;
        T effect;
        if (_effect_pools.TryGetValue(name, out var pool) && pool.Count > 0)
        {
            effect = (T)pool[0];
            effect.Transform.SetParent(parent, true);
            effect.SceneObject.SetActive(true);
            pool.RemoveAt(0);
        }
        else
        {
            var copy = Instantiate(template, parent);
            effect = copy.GetComponentInChildren<T>()
                ?? throw new InvalidOperationException($"The effect template '{name}' carries no {typeof(T).Name}.");
            effect.Name = name;
            if (pool is null) _effect_pools[name] = new List<EmEffectBase>();
        }
        if (!_activeEffects.TryGetValue(name, out var active)) _activeEffects[name] = active = new List<EmEffectBase>();
        active.Add(effect);
        return effect;
    }

    /// <summary>Back to its pool, switched off; false (and nothing changes) when its name has no pool.</summary>
    public bool Remove(EmEffectBase effect)
    {
        if (!_effect_pools.TryGetValue(effect.Name, out var pool)) return false;
        effect.SceneObject.SetActive(false);
        pool.Add(effect);
        return true;
    }

    public void DestroyAll(bool immediate)
    {
        foreach (var list in _activeEffects.Values)
            foreach (var effect in list)
                if (effect.Exists()) effect.Destroy(immediate);
        _activeEffects.Clear();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
