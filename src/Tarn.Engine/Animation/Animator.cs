using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on a model: parameters choose transitions between states,
/// and the current state's clip poses the model's named child parts every frame, blended during a
/// cross-fade. Parts are posed as offsets from the rest pose they had when the animator bound them.
/// The machine steps in the after-frame pass, so parameters set in frame steps count the same frame.
/// </summary>
public sealed partial class Animator : Behaviour
{
    public AnimatorController? Controller;

    [Serialized] private float _speed = 1f;

    /// <summary>Playback speed of the whole machine; 0 freezes it.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(value, 0f) : 1f;
    }

    public bool HasController => Controller is not null;

    public bool IsInTransition
    {
        get { Ensure(); return _next >= 0; }
    }

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        Ensure();
        return _current < 0 ? default : Info(_current, _time);
    }

    /// <summary>The state being faded to, or default when not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo()
    {
        Ensure();
        return _next < 0 ? default : Info(_next, _nextTime);
    }

    private AnimatorStateInfo Info(int state, float time)
    {
        var s = _states[state];
        return new AnimatorStateInfo(s.Name, time / s.Length, s.Length, s.Loop, s.Speed);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>True while a trigger is set and not yet consumed by a transition.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public bool HasParameter(string name)
    {
        Ensure();
        return _paramIndex.ContainsKey(name);
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        int i = Param(name, type);
        if (i >= 0) _values[i] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Param(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int Param(string name, AnimatorParameterType type)
    {
        Ensure();
        if (name is null || !_paramIndex.TryGetValue(name, out int i))
        {
            WarnOnce(name ?? "(null)", $"Animator on '{Name}' has no parameter '{name}'.");
            return -1;
        }
        // bools and triggers share storage; a float read of an int is fine
        var have = _paramTypes[i];
        bool ok = have == type || (IsFlag(have) && IsFlag(type)) || (IsNumber(have) && IsNumber(type));
        if (!ok)
        {
            WarnOnce(name, $"Animator on '{Name}': parameter '{name}' is a {have}, not a {type}.");
            return -1;
        }
        return i;
    }

    private static bool IsFlag(AnimatorParameterType t) => t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
    private static bool IsNumber(AnimatorParameterType t) => t is AnimatorParameterType.Float or AnimatorParameterType.Int;

    private HashSet<string>? _warned;

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warning(message);
    }

    // ---- playback control ----

    /// <summary>Jumps to a state at once, at a normalised time.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        Ensure();
        if (!_stateIndex.TryGetValue(state, out int s)) { WarnOnce("state:" + state, $"Animator on '{Name}' has no state '{state}'."); return; }
        _current = s;
        _time = MathF.Max(normalizedTime, 0f) * _states[s].Length;
        _next = -1;
    }

    /// <summary>Fades from the current pose to a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds)
    {
        Ensure();
        if (!_stateIndex.TryGetValue(state, out int s)) { WarnOnce("state:" + state, $"Animator on '{Name}' has no state '{state}'."); return; }
        Begin(s, seconds);
    }

    /// <summary>Puts the parts back to rest, finds them again and starts over from the default state.</summary>
    public void Rebind()
    {
        RestoreRest();
        _compiledFor = null;
        Ensure();
    }

    protected internal override void OnLateUpdate() => Evaluate(World!.Clock.DeltaTime);

    /// <summary>Advances the machine by <paramref name="deltaTime"/> seconds (scaled by <see cref="Speed"/>) and poses the parts.</summary>
    public void Evaluate(float deltaTime)
    {
        Ensure();
        if (_current < 0) return;
        float dt = float.IsFinite(deltaTime) ? MathF.Max(deltaTime, 0f) * _speed : 0f;
        Advance(dt);
        Pose();
    }
}
