using System.Numerics;
using System.Text;
using Tarn.Engine.Core;
using Tarn.Engine.Input;

namespace Tarn.Engine.UI;

/// <summary>
/// The event system's pointer from the world's input system: the mouse, or the first finger on a
/// touch screen, and the typed text with Backspace, Delete and Enter folded in as control characters.
/// </summary>
public sealed class InputPointerSource(World world) : IPointerSource
{
    private readonly StringBuilder _text = new();
    private int _textFrame = -1;
    private string _typed = "";

    private InputSystem? System => world.GetSystem<InputSystem>();

    public Vector2 Position
    {
        get
        {
            var s = System;
            if (s is null) return Vector2.Zero;
            if (s.TouchSupported && s.TouchCount > 0) return s.GetTouch(0).PositionTopLeft;
            return s.MousePositionTopLeft;
        }
    }

    public bool GetButton(PointerButton button) =>
        Finger(button, out var t) ? t.Phase != TouchPhase.Ended : System?.GetMouseButton((int)button) ?? false;

    public bool GetButtonDown(PointerButton button) =>
        Finger(button, out var t) ? t.Phase == TouchPhase.Began : System?.GetMouseButtonDown((int)button) ?? false;

    public bool GetButtonUp(PointerButton button) =>
        Finger(button, out var t) ? t.Phase == TouchPhase.Ended : System?.GetMouseButtonUp((int)button) ?? false;

    // on a touch screen the first finger is the primary button
    private bool Finger(PointerButton button, out Touch touch)
    {
        touch = default;
        var s = System;
        if (s is null || !s.TouchSupported || button != PointerButton.Left || s.TouchCount == 0) return false;
        touch = s.GetTouch(0);
        return true;
    }

    public float Scroll => System?.MouseScrollDelta.Y ?? 0f;

    public string TypedText
    {
        get
        {
            int frame = world.Clock.FrameCount;
            if (frame == _textFrame) return _typed;
            _textFrame = frame;
            var s = System;
            if (s is null) return _typed = "";
            _text.Clear();
            _text.Append(s.InputString);
            if (s.GetKeyDown(Key.Backspace)) _text.Append('\b');
            if (s.GetKeyDown(Key.Delete)) _text.Append('\u007f');
            if (s.GetKeyDown(Key.Enter) || s.GetKeyDown(Key.KeypadEnter)) _text.Append('\n');
            return _typed = _text.Length == 0 ? "" : _text.ToString();
        }
    }
}
