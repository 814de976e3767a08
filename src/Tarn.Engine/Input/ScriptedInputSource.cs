using System.Numerics;
using System.Text;

namespace Tarn.Engine.Input;

/// <summary>
/// Input for headless tests and bots: state set directly (<see cref="Hold"/>, <see cref="Release"/>, ...)
/// or scripted by frame number (<c>At(10).Press(Key.W).At(40).Release(Key.W)</c>). Frame numbers are the
/// world's frame count: the first frame a host steps is frame 0. Script steps due at the same frame run
/// in the order they were written; steps for frames already past run at the next frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly bool[] _keys = new bool[KeyTable.Count];
    private readonly bool[] _buttons = new bool[3];
    private readonly List<Key> _keyPresses = new();
    private readonly List<int> _buttonPresses = new();
    private readonly Dictionary<int, Vector2> _quickTouches = new();
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _touchOrder = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly StringBuilder _text = new();
    private readonly List<(int Frame, long Seq, Action<ScriptedInputSource> Act)> _script = new();
    private long _seq;
    private Vector2 _scroll;

    /// <summary>The frame most recently polled; -1 before the first.</summary>
    public int LastFrame { get; private set; } = -1;

    /// <summary>Pointer in pixels from the top-left.</summary>
    public Vector2 Pointer { get; private set; }

    public bool TouchSupported { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    // ---- direct state ----

    public ScriptedInputSource Hold(Key key) { SetKey(key, true); return this; }
    public ScriptedInputSource Release(Key key) { SetKey(key, false); return this; }

    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        _touches.Clear();
        _touchOrder.Clear();
        _axes.Clear();
    }

    private void SetKey(Key key, bool held)
    {
        if (key > Key.None && (int)key < _keys.Length) _keys[(int)key] = held;
    }

    /// <summary>Moves the pointer to pixels from the top-left of the window.</summary>
    public ScriptedInputSource MovePointer(float x, float y) { Pointer = new Vector2(x, y); return this; }

    public ScriptedInputSource HoldButton(int button = 0) { SetButton(button, true); return this; }
    public ScriptedInputSource ReleaseButton(int button = 0) { SetButton(button, false); return this; }

    private void SetButton(int b, bool held)
    {
        if ((uint)b < 3u) _buttons[b] = held;
    }

    /// <summary>A key pressed and released again before the next frame, as a platform reports a quick press.</summary>
    public ScriptedInputSource QuickPress(Key key) { _keyPresses.Add(key); return this; }

    /// <summary>A click pressed and released before the next frame (a quick click or touchpad tap) at the pointer.</summary>
    public ScriptedInputSource QuickClick(int button = 0) { _buttonPresses.Add(button); return this; }

    /// <summary>A finger that touches and lifts before the next frame.</summary>
    public ScriptedInputSource QuickTouch(int fingerId, float x, float y) { _quickTouches[fingerId] = new Vector2(x, y); return this; }

    /// <summary>Wheel movement delivered with the next frame.</summary>
    public ScriptedInputSource Scroll(float dy, float dx = 0f) { _scroll += new Vector2(dx, dy); return this; }

    /// <summary>Text delivered with the next frame, as a platform delivers composed characters.</summary>
    public ScriptedInputSource Type(string text) { _text.Append(text); return this; }

    /// <summary>Puts a finger down, or moves it (pixels from the top-left).</summary>
    public ScriptedInputSource TouchAt(int fingerId, float x, float y)
    {
        if (!_touches.ContainsKey(fingerId)) _touchOrder.Add(fingerId);
        _touches[fingerId] = new Vector2(x, y);
        return this;
    }

    public ScriptedInputSource LiftTouch(int fingerId)
    {
        if (_touches.Remove(fingerId)) _touchOrder.Remove(fingerId);
        return this;
    }

    /// <summary>Holds an axis at a raw value in -1..1 regardless of its keys, until cleared.</summary>
    public ScriptedInputSource SetAxis(string name, float value) { _axes[name] = value; return this; }
    public ScriptedInputSource ClearAxis(string name) { _axes.Remove(name); return this; }

    // ---- script ----

    /// <summary>Steps to run at the start of world frame <paramref name="frame"/>.</summary>
    public ScriptFrame At(int frame) => new(this, Math.Max(frame, 0));

    /// <summary>Steps to run <paramref name="frames"/> frames after the next one (0: the next frame).</summary>
    public ScriptFrame Next(int frames = 0) => new(this, LastFrame + 1 + Math.Max(frames, 0));

    internal void Schedule(int frame, Action<ScriptedInputSource> act)
    {
        var item = (frame, _seq++, act);
        int i = _script.Count;
        while (i > 0 && _script[i - 1].Frame > frame) i--;
        _script.Insert(i, item);
    }

    public int PendingSteps => _script.Count;

    public void Poll(RawInput into, int frame)
    {
        LastFrame = frame;
        int due = 0;
        while (due < _script.Count && _script[due].Frame <= frame) due++;
        if (due > 0)
        {
            // copy out first: a step may schedule more
            var run = _script.GetRange(0, due);
            _script.RemoveRange(0, due);
            foreach (var s in run) s.Act(this);
        }

        for (int i = 0; i < _keys.Length; i++) if (_keys[i]) into.SetKey((Key)i, true);
        for (int b = 0; b < 3; b++) into.SetButton(b, _buttons[b]);
        foreach (var k in _keyPresses) into.PressKey(k);
        foreach (int b in _buttonPresses) into.PressButton(b);
        _keyPresses.Clear();
        _buttonPresses.Clear();
        into.Pointer = Pointer;
        into.Scroll = _scroll;
        _scroll = Vector2.Zero;
        into.Text.Append(_text);
        _text.Clear();
        foreach (int id in _touchOrder) into.AddTouch(id, _touches[id]);
        foreach (var (id, at) in _quickTouches) into.AddTouch(id, at);
        _quickTouches.Clear();
        foreach (var (name, v) in _axes) into.SetAxis(name, v);
        into.TouchSupported = TouchSupported;
        into.ScreenWidth = ScreenWidth;
        into.ScreenHeight = ScreenHeight;
    }
}

/// <summary>The steps of one scripted frame; each returns the same frame so steps chain.</summary>
public readonly struct ScriptFrame
{
    private readonly ScriptedInputSource _source;

    internal ScriptFrame(ScriptedInputSource source, int frame)
    {
        _source = source;
        Frame = frame;
    }

    public int Frame { get; }

    /// <summary>Moves on to another frame of the same script.</summary>
    public ScriptFrame At(int frame) => _source.At(frame);

    public ScriptFrame Do(Action<ScriptedInputSource> step)
    {
        _source.Schedule(Frame, step);
        return this;
    }

    public ScriptFrame Press(Key key) => Do(s => s.Hold(key));
    public ScriptFrame Release(Key key) => Do(s => s.Release(key));

    /// <summary>Down this frame, up the next.</summary>
    public ScriptFrame Tap(Key key)
    {
        _source.Schedule(Frame + 1, s => s.Release(key));
        return Press(key);
    }

    public ScriptFrame MovePointer(float x, float y) => Do(s => s.MovePointer(x, y));
    public ScriptFrame ButtonDown(int button = 0) => Do(s => s.HoldButton(button));
    public ScriptFrame ButtonUp(int button = 0) => Do(s => s.ReleaseButton(button));

    /// <summary>Moves the pointer, presses the button this frame and releases it the next.</summary>
    public ScriptFrame Click(float x, float y, int button = 0)
    {
        _source.Schedule(Frame + 1, s => s.ReleaseButton(button));
        return Do(s => s.MovePointer(x, y).HoldButton(button));
    }

    /// <summary>Moves the pointer and clicks with press and release both before this frame.</summary>
    public ScriptFrame QuickClick(float x, float y, int button = 0) => Do(s => s.MovePointer(x, y).QuickClick(button));

    public ScriptFrame QuickPress(Key key) => Do(s => s.QuickPress(key));
    public ScriptFrame QuickTouch(int fingerId, float x, float y) => Do(s => s.QuickTouch(fingerId, x, y));

    public ScriptFrame Scroll(float dy) => Do(s => s.Scroll(dy));
    public ScriptFrame Type(string text) => Do(s => s.Type(text));
    public ScriptFrame Touch(int fingerId, float x, float y) => Do(s => s.TouchAt(fingerId, x, y));
    public ScriptFrame LiftTouch(int fingerId) => Do(s => s.LiftTouch(fingerId));
    public ScriptFrame SetAxis(string name, float value) => Do(s => s.SetAxis(name, value));
    public ScriptFrame ClearAxis(string name) => Do(s => s.ClearAxis(name));
}
