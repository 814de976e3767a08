/*
 * Turns what an input source reports into per-frame state that game code can query. BeginFrame
 * drives it: the source fills a cleared report, last frame's keys and buttons are saved, the new
 * ones are merged in, and pointer movement, text, touches and axes are derived from the result.
 * That order matters, because touches read the merged left button and axes read the merged keys
 * and the pointer delta. The queries change none of this state, so answers hold until the next
 * BeginFrame; a bad axis name, button or touch index gives a neutral value and one logged error.
 */
using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Input;

/// <summary>
/// Reads an <see cref="IInputSource"/> at the start of every frame and keeps what the frame asks:
/// held keys and this frame's edges, the pointer, buttons, scroll, touches, typed text and the named
/// axes. Without a touch screen the left mouse button acts as finger 0.
/// </summary>
public sealed class InputSystem : WorldSystem
{
    /// <summary>
    /// One report object reused for every poll; scroll, screen size and touch support are read
    /// straight from it between polls.
    /// </summary>
    private readonly RawInput _raw = new();
    private readonly bool[] _keys = new bool[KeyTable.Count];
    private readonly bool[] _prevKeys = new bool[KeyTable.Count];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];

    /// <summary>
    /// Twice the finger limit, because one frame can hold 10 new touches and also the ended entries
    /// of 10 others that were lifted.
    /// </summary>
    private readonly Touch[] _touches = new Touch[RawInput.MaxTouches * 2];
    private int _touchCount;
    /// <summary>
    /// Last frame's fingers, for telling began from moved and for finding lifted ones; entries from
    /// _prevCount on are stale.
    /// </summary>
    private readonly int[] _prevIds = new int[RawInput.MaxTouches];
    private readonly Vector2[] _prevPos = new Vector2[RawInput.MaxTouches];
    private int _prevCount;

    /// <summary>
    /// _axisIndex maps a name to a slot shared by _axes, _axisRaw and _axisValue, so the three must
    /// keep the same length and order.
    /// </summary>
    private readonly List<InputAxis> _axes = new();
    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    private float[] _axisRaw = [];
    private float[] _axisValue = [];

    private Vector2 _pointer;
    private Vector2 _pointerDelta;
    private bool _hasPointer;
    private string _text = "";
    private HashSet<string>? _warned;

    public InputSystem() : this(null) { }

    public InputSystem(IInputSource? source)
    {
        Source = source;
        DefineAxis(new InputAxis("Horizontal", [Key.D, Key.RightArrow], [Key.A, Key.LeftArrow]));
        DefineAxis(new InputAxis("Vertical", [Key.W, Key.UpArrow], [Key.S, Key.DownArrow]));
        DefineAxis(new InputAxis("Mouse X", [], []) { Kind = AxisKind.MouseX, Sensitivity = 0.1f });
        DefineAxis(new InputAxis("Mouse Y", [], []) { Kind = AxisKind.MouseY, Sensitivity = 0.1f });
        DefineAxis(new InputAxis("Mouse ScrollWheel", [], []) { Kind = AxisKind.ScrollWheel, Sensitivity = 0.1f });
    }

    /// <summary>Where input comes from; none means nothing is ever pressed.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Lets the left mouse button stand in for the first finger where there is no touch screen.</summary>
    public bool SimulateTouchWithMouse { get; set; } = true;

    /// <summary>Adds an axis, or replaces the one of the same name.</summary>
    public void DefineAxis(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        // Replacing keeps the slot and its current value, so a smoothed axis carries on from where
        // it was under the new settings.
        if (_axisIndex.TryGetValue(axis.Name, out int i)) { _axes[i] = axis; return; }
        _axisIndex[axis.Name] = _axes.Count;
        _axes.Add(axis);
        Array.Resize(ref _axisRaw, _axes.Count);
        Array.Resize(ref _axisValue, _axes.Count);
    }

    public override void BeginFrame()
    {
        _raw.BeginPoll();
        // A throwing source is logged and the frame goes on with whatever it had reported so far;
        // keys and buttons it had not reached count as released, since BeginPoll cleared them.
        try { Source?.Poll(_raw, World.Clock.FrameCount); }
        catch (Exception ex) { Log.Error($"Input source {Source!.GetType().Name} failed: {ex}"); }

        // The save must come before the merge: down and up are the difference between the two
        // arrays, and saving afterwards would make them equal and lose every edge.
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Merge(_raw.Keys, _raw.KeyPresses, _keys);
        Array.Copy(_buttons, _prevButtons, _buttons.Length);
        Merge(_raw.Buttons, _raw.ButtonPresses, _buttons);

        var p = _raw.Pointer;
        // The first frame has no earlier position to compare with, so its movement is zero rather
        // than a jump from the origin.
        _pointerDelta = _hasPointer ? p - _pointer : Vector2.Zero;
        _pointer = p;
        _hasPointer = true;

        // Copied to a string because the next poll clears the builder.
        _text = _raw.Text.Length == 0 ? "" : _raw.Text.ToString();
        UpdateTouches();
        UpdateAxes(World.Clock.FrameDeltaTime);
    }

    /// <summary>
    /// This frame's held state from the source's: a press since the last poll counts as held for this
    /// frame even if already released, so a press and release between two frames is a down this frame
    /// and an up the next instead of nothing.
    /// </summary>
    private static void Merge(bool[] held, bool[] pressed, bool[] into)
    {
        for (int i = 0; i < into.Length; i++) into[i] = held[i] || pressed[i];
    }

    private void UpdateTouches()
    {
        // Tests the merged button, so a click shorter than a frame still begins a touch now and
        // ends it on the next frame.
        if (!_raw.TouchSupported && SimulateTouchWithMouse && _buttons[0])
            _raw.AddTouch(0, _raw.Pointer);

        int h = _raw.ScreenHeight;
        _touchCount = 0;
        for (int i = 0; i < _raw.TouchCount; i++)
        {
            int id = _raw.TouchIds[i];
            var pos = _raw.TouchPositions[i];
            // The search stops at _prevCount so that a stale id cannot match; -1 means the finger
            // is new.
            int prev = Array.IndexOf(_prevIds, id, 0, _prevCount);
            var delta = prev >= 0 ? pos - _prevPos[prev] : Vector2.Zero;
            var phase = prev < 0 ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            // Y is flipped for position and movement alike: at height 720, a finger going from 100
            // to 110 below the top goes from 620 to 610 above the bottom, a delta of -10.
            _touches[_touchCount++] = new Touch(id, FlipY(pos, h), pos, new Vector2(delta.X, -delta.Y), phase);
        }
        // fingers lifted since last frame are reported once more, as ended
        for (int k = 0; k < _prevCount; k++)
        {
            if (Array.IndexOf(_raw.TouchIds, _prevIds[k], 0, _raw.TouchCount) >= 0) continue;
            _touches[_touchCount++] = new Touch(_prevIds[k], FlipY(_prevPos[k], h), _prevPos[k], Vector2.Zero, TouchPhase.Ended);
        }
        // Ended touches are not carried over, which is why each lift is reported for a single
        // frame.
        _prevCount = _raw.TouchCount;
        Array.Copy(_raw.TouchIds, _prevIds, _prevCount);
        Array.Copy(_raw.TouchPositions, _prevPos, _prevCount);
    }

    private static Vector2 FlipY(Vector2 topLeft, int height) => new(topLeft.X, height - topLeft.Y);

    private void UpdateAxes(float dt)
    {
        for (int i = 0; i < _axes.Count; i++)
        {
            var a = _axes[i];
            switch (a.Kind)
            {
                // In these cases continue moves on to the next axis, so pointer and wheel axes
                // skip both smoothing and values forced by the source.
                case AxisKind.MouseX: _axisRaw[i] = _axisValue[i] = _pointerDelta.X * a.Sensitivity; continue;
                // Negated because the pointer's y grows downwards: moving up 20 pixels at
                // sensitivity 0.1 gives 2.
                case AxisKind.MouseY: _axisRaw[i] = _axisValue[i] = -_pointerDelta.Y * a.Sensitivity; continue;
                case AxisKind.ScrollWheel: _axisRaw[i] = _axisValue[i] = _raw.Scroll.Y * a.Sensitivity; continue;
            }
            float raw;
            if (_raw.Axes.TryGetValue(a.Name, out float forced)) raw = forced;
            else
            {
                bool pos = AnyHeld(a.Positive), neg = AnyHeld(a.Negative);
                // Opposite directions held together cancel to 0, as does holding neither.
                raw = pos == neg ? 0f : pos ? 1f : -1f;
            }
            _axisRaw[i] = raw;
            float v = _axisValue[i];
            if (raw == 0f) v = MoveTowards(v, 0f, a.Gravity * dt);
            else
            {
                // With Snap, reversing from 0.5 to a raw -1 restarts at 0 and reaches -0.05 in the
                // same frame, at sensitivity 3 and 1/60 s.
                if (a.Snap && v != 0f && MathF.Sign(v) != MathF.Sign(raw)) v = 0f;
                v = MoveTowards(v, raw, a.Sensitivity * dt);
            }
            _axisValue[i] = v;
        }
    }

    /// <summary>
    /// Lands exactly on the target once within one step, so the value neither overshoots nor
    /// jitters: 0.98 towards 1 with step 0.05 gives 1.
    /// </summary>
    private static float MoveTowards(float v, float target, float step) =>
        MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;

    private bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys)
            if (_keys[(int)k]) return true;
        return false;
    }

    // ---- queries ----

    public bool GetKey(Key key) => Valid(key) && _keys[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => Valid(key) && !_keys[(int)key] && _prevKeys[(int)key];

    public bool AnyKey
    {
        get
        {
            foreach (bool k in _keys) if (k) return true;
            foreach (bool b in _buttons) if (b) return true;
            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return true;
            for (int i = 0; i < _buttons.Length; i++) if (_buttons[i] && !_prevButtons[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// Keeps Key.None and values outside the table from indexing the key arrays.
    /// </summary>
    private static bool Valid(Key key) => key > Key.None && (int)key < KeyTable.Count;

    public float GetAxis(string name) => Axis(name, smoothed: true);
    public float GetAxisRaw(string name) => Axis(name, smoothed: false);

    private float Axis(string name, bool smoothed)
    {
        if (name is not null && _axisIndex.TryGetValue(name, out int i)) return smoothed ? _axisValue[i] : _axisRaw[i];
        WarnOnce(name ?? "(null)", $"There is no input axis named '{name}'.");
        return 0f;
    }

    /// <summary>Pixels from the bottom-left of the window.</summary>
    public Vector2 MousePosition => FlipY(_pointer, _raw.ScreenHeight);

    /// <summary>Pixels from the top-left of the window, for UI layout.</summary>
    public Vector2 MousePositionTopLeft => _pointer;

    public Vector2 MouseScrollDelta => _raw.Scroll;

    public bool GetMouseButton(int button) => ValidButton(button) && _buttons[button];
    public bool GetMouseButtonDown(int button) => ValidButton(button) && _buttons[button] && !_prevButtons[button];
    public bool GetMouseButtonUp(int button) => ValidButton(button) && !_buttons[button] && _prevButtons[button];

    private bool ValidButton(int b)
    {
        // The unsigned cast turns a negative number into a huge one, so one comparison rejects
        // both ends.
        if ((uint)b < 3u) return true;
        WarnOnce("button", $"Mouse button {b} does not exist; buttons are 0, 1 and 2.");
        return false;
    }

    public bool TouchSupported => _raw.TouchSupported;
    public int TouchCount => _touchCount;

    public ReadOnlySpan<Touch> Touches => new(_touches, 0, _touchCount);

    public Touch GetTouch(int index)
    {
        if ((uint)index < (uint)_touchCount) return _touches[index];
        WarnOnce("touch", $"There is no touch {index}; {_touchCount} this frame.");
        return default;
    }

    /// <summary>Text typed this frame; empty when nothing was typed.</summary>
    public string InputString => _text;

    public int ScreenWidth => _raw.ScreenWidth;
    public int ScreenHeight => _raw.ScreenHeight;

    /// <summary>
    /// Logs once per key, so a bad call repeated each frame does not flood the log. Axis errors are
    /// keyed by name, while all bad buttons share one key, as do all bad touch indexes.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Error(message);
    }
}
