/*
 * Turns an AnimatorController's named states, parameters and parts into arrays addressed by
 * integer, then uses them to step the machine and move the model. Ensure rebuilds the tables when
 * the controller or its version changes, and must run before they are read, since Compile replaces
 * them and resets the playback state. Evaluate then calls Advance, which moves the clocks and may
 * start a transition, and Pose, which samples one or two states and writes the result to the
 * transforms. The rest pose captured by Compile is the base for posing and is what RestoreRest
 * puts back.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Animation;

// The controller compiled into index tables, the state machine step, and posing.
public sealed partial class Animator
{
    private struct State
    {
        public string Name;
        /// <summary>
        /// Clip length in seconds, or 1 for a state without a clip; it converts between seconds and
        /// normalised time.
        /// </summary>
        public float Length;
        public bool Loop;
        public float Speed;
        /// <summary>
        /// Runs parallel to Channels: entry k is the index into _parts that Channels[k] poses.
        /// </summary>
        public int[] ChannelParts;
        public PoseFunction[] Channels;
        /// <summary>
        /// Indices into _transitions for those leaving this state, in the order they are tried.
        /// </summary>
        public int[] Transitions;
    }

    private struct Condition
    {
        public int Param;
        public AnimatorConditionMode Mode;
        public float Threshold;
        public bool Trigger;
    }

    private struct Transition
    {
        public int To;
        public Condition[] Conditions;
        public float ExitTime; // NaN: none
        public float Duration;
        public bool CanTransitionToSelf;
    }

    private AnimatorController? _compiledFor;
    private int _compiledVersion;
    private Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    private AnimatorParameterType[] _paramTypes = [];
    /// <summary>
    /// Parameter values of all types held as floats; flags are 0 or 1. Indexed like _paramTypes.
    /// </summary>
    private float[] _values = [];
    private Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private State[] _states = [];
    private Transition[] _transitions = [];
    private int[] _anyTransitions = [];

    /// <summary>
    /// The part arrays down to _poseB share one index per distinct part name. An entry is null when
    /// the model lacks that part.
    /// </summary>
    private Transform?[] _parts = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _restPos = [];
    private PartPose[] _poseA = [];
    private PartPose[] _poseB = [];

    /// <summary>
    /// Index of the playing state, or -1 when there is none; _next is -1 when no fade is running.
    /// </summary>
    private int _current = -1;
    /// <summary>
    /// Seconds played, not wrapped for loops, so exit times above 1 can count whole loops.
    /// </summary>
    private float _time;
    private int _next = -1;
    private float _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;

    private void Ensure()
    {
        var c = Controller;
        if (c == _compiledFor && (c is null || c.Version == _compiledVersion)) return;
        // Must come before Compile, which reads the parts' transforms as the rest pose; otherwise
        // the animated pose would be captured as rest.
        RestoreRest();
        _compiledFor = c;
        _compiledVersion = c?.Version ?? 0;
        Compile(c);
    }

    private void Compile(AnimatorController? c)
    {
        _paramIndex = new(StringComparer.Ordinal);
        _stateIndex = new(StringComparer.Ordinal);
        _current = _next = -1;
        _time = _nextTime = 0f;
        if (c is null)
        {
            _paramTypes = []; _values = []; _states = []; _transitions = []; _anyTransitions = []; _parts = [];
            return;
        }

        _paramTypes = new AnimatorParameterType[c.Parameters.Count];
        _values = new float[c.Parameters.Count];
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            var p = c.Parameters[i];
            _paramIndex[p.Name] = i;
            _paramTypes[i] = p.Type;
            _values[i] = p.Default;
        }

        var partIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var partList = new List<Transform?>();
        _states = new State[c.States.Count];
        for (int i = 0; i < c.States.Count; i++)
        {
            var s = c.States[i];
            _stateIndex[s.Name] = i;
            var channels = s.Clip?.Channels ?? [];
            var parts = new int[channels.Count];
            var fns = new PoseFunction[channels.Count];
            for (int k = 0; k < channels.Count; k++)
            {
                var ch = channels[k];
                // States that move the same part share one index, so two of them can be blended
                // slot by slot. A missing part keeps a null slot, which holds the indices steady
                // and limits the search and warning to one per name.
                if (!partIndex.TryGetValue(ch.Part, out int pi))
                {
                    pi = partList.Count;
                    partIndex[ch.Part] = pi;
                    var found = FindPart(Transform, ch.Part);
                    if (found is null) Log.Warning($"Animator on '{Name}': clip '{s.Clip!.Name}' moves a part '{ch.Part}' the model does not have.");
                    partList.Add(found);
                }
                parts[k] = pi;
                fns[k] = ch.Pose;
            }
            // A state without a clip has no channels, so its parts stay at rest while its time
            // still runs.
            _states[i] = new State
            {
                Name = s.Name, Length = s.Clip?.Length ?? 1f, Loop = s.Loop,
                Speed = float.IsFinite(s.Speed) ? s.Speed : 1f, ChannelParts = parts, Channels = fns,
            };
        }

        var transitions = new List<Transition>();
        var perState = new List<int>[_states.Length];
        for (int i = 0; i < perState.Length; i++) perState[i] = new List<int>();
        var any = new List<int>();
        foreach (var t in c.Transitions)
        {
            if (!TryCompile(c, t, out var compiled)) continue;
            int idx = transitions.Count;
            transitions.Add(compiled);
            // List order decides priority, because TryTake stops at the first match. A transition
            // with an unknown source stays in the table, but no list points to it, so it is not
            // tried.
            if (t.From is null) any.Add(idx);
            else if (_stateIndex.TryGetValue(t.From, out int from)) perState[from].Add(idx);
            else Log.Error($"Controller '{c.Name}': a transition starts from an unknown state '{t.From}'.");
        }
        _transitions = transitions.ToArray();
        _anyTransitions = any.ToArray();
        // Assigned through the array element because State is a struct; setting it on a local copy
        // would be lost.
        for (int i = 0; i < _states.Length; i++) _states[i].Transitions = perState[i].ToArray();

        _parts = partList.ToArray();
        _restRot = new Quaternion[_parts.Length];
        _restPos = new Vector3[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            _restRot[i] = p?.LocalRotation ?? Quaternion.Identity;
            _restPos[i] = p?.LocalPosition ?? Vector3.Zero;
        }
        _poseA = new PartPose[_parts.Length];
        _poseB = new PartPose[_parts.Length];

        if (_states.Length > 0)
        {
            // Falls back to the first state when the default is unset or names no known state.
            _current = c.DefaultState is { } d && _stateIndex.TryGetValue(d, out int ds) ? ds : 0;
        }
    }

    /// <summary>
    /// Needs _stateIndex, _paramIndex and _paramTypes filled first. One unknown parameter rejects
    /// the whole transition, since dropping just that condition would let it fire too easily.
    /// </summary>
    private bool TryCompile(AnimatorController c, AnimatorTransition t, out Transition compiled)
    {
        compiled = default;
        if (!_stateIndex.TryGetValue(t.To, out int to))
        {
            Log.Error($"Controller '{c.Name}': a transition leads to an unknown state '{t.To}'.");
            return false;
        }
        var conds = new Condition[t.Conditions.Count];
        for (int i = 0; i < conds.Length; i++)
        {
            var src = t.Conditions[i];
            if (!_paramIndex.TryGetValue(src.Parameter, out int p))
            {
                Log.Error($"Controller '{c.Name}': a transition to '{t.To}' tests an unknown parameter '{src.Parameter}'.");
                return false;
            }
            conds[i] = new Condition { Param = p, Mode = src.Mode, Threshold = src.Threshold, Trigger = _paramTypes[p] == AnimatorParameterType.Trigger };
        }
        compiled = new Transition
        {
            To = to, Conditions = conds, ExitTime = t.ExitTime ?? float.NaN,
            Duration = t.Duration, CanTransitionToSelf = t.CanTransitionToSelf,
        };
        return true;
    }

    /// <summary>
    /// Depth-first search below the root, which is not tested itself. With duplicate names, the
    /// first one met in child order wins, even if it lies deeper than a later one.
    /// </summary>
    private static Transform? FindPart(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name) return child;
            var deeper = FindPart(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    private void RestoreRest()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            if (!p.Exists()) continue;
            p.LocalRotation = _restRot[i];
            p.LocalPosition = _restPos[i];
        }
    }

    // ---- the machine ----

    private void Advance(float dt)
    {
        // The source state keeps playing during a fade, so the blend is between two moving poses.
        _time += dt * _states[_current].Speed;
        if (_next >= 0)
        {
            _nextTime += dt * _states[_next].Speed;
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration)
            {
                // The target keeps the time it gained while fading in. With a 0.1 s fade, 0.04 s
                // steps and speed 1, the fade ends on the third step and the state goes on from
                // 0.12 s.
                _current = _next;
                _time = _nextTime;
                _next = -1;
            }
            return; // a cross-fade runs to its end before the next choice
        }
        // At most one transition starts per step, and the state's own are tried only if no
        // any-state one was taken.
        if (TryTake(_anyTransitions, fromAny: true)) return;
        TryTake(_states[_current].Transitions, fromAny: false);
    }

    private bool TryTake(int[] candidates, bool fromAny)
    {
        foreach (int ti in candidates)
        {
            ref readonly var t = ref _transitions[ti];
            // Without this, an any-state transition whose bool stays true would keep restarting
            // its own target.
            if (fromAny && t.To == _current && !t.CanTransitionToSelf) continue;
            // With a length of 2 s and an exit time of 0.75, the transition waits until _time
            // reaches 1.5 s.
            if (!float.IsNaN(t.ExitTime) && _time / _states[_current].Length < t.ExitTime) continue;
            if (!Holds(t.Conditions)) continue;
            // Triggers are cleared only once the transition is certain, so a candidate that fails
            // leaves them set for others or for later steps.
            foreach (var c in t.Conditions)
                if (c.Trigger) _values[c.Param] = 0f; // consumed
            Begin(t.To, t.Duration);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Requires all conditions to hold; an empty list passes, leaving only the exit time to hold
    /// the transition back.
    /// </summary>
    private bool Holds(Condition[] conditions)
    {
        foreach (var c in conditions)
        {
            float v = _values[c.Param];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Begin(int state, float duration)
    {
        // Written as a negation so that a NaN duration also switches at once, as zero and negative
        // ones do.
        if (_current < 0 || !(duration > 0f))
        {
            _current = state;
            _time = 0f;
            _next = -1;
            return;
        }
        _next = state;
        _nextTime = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    // ---- posing ----

    private void Pose()
    {
        if (_parts.Length == 0) return;
        Sample(_current, _time, _poseA);
        if (_next >= 0)
        {
            Sample(_next, _nextTime, _poseB);
            // Weight of the target state: 0.05 s into a 0.2 s fade gives 0.25.
            float w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            for (int i = 0; i < _poseA.Length; i++) _poseA[i] = PartPose.Lerp(_poseA[i], _poseB[i], w);
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            if (!p.Exists()) continue;
            // Built from the stored rest pose, not the current transform, so offsets do not pile
            // up from frame to frame.
            p.LocalRotation = _restRot[i] * _poseA[i].Rotation;
            p.LocalPosition = _restPos[i] + _poseA[i].Position;
        }
    }

    private void Sample(int state, float time, PartPose[] into)
    {
        // The buffer is reused, so it is cleared first; parts this state does not move then blend
        // towards rest instead of keeping an old pose.
        Array.Fill(into, PartPose.Identity);
        ref readonly var s = ref _states[state];
        float t = s.Loop ? Wrap(time, s.Length) : Math.Clamp(time, 0f, s.Length);
        for (int k = 0; k < s.Channels.Length; k++)
        {
            // A throwing pose function leaves its slot as it was and the remaining channels still
            // run. If two channels name the same part, the later one wins.
            try { into[s.ChannelParts[k]] = s.Channels[k](t); }
            catch (Exception ex)
            {
                WarnOnce("pose:" + s.Name + k, $"Animator on '{Name}': a pose function of state '{s.Name}' failed: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// The % operator keeps the sign of t, which is negative when a state plays backwards: -0.25
    /// with length 2 gives -0.25, then 1.75.
    /// </summary>
    private static float Wrap(float t, float length)
    {
        float r = t % length;
        return r < 0f ? r + length : r;
    }
}
