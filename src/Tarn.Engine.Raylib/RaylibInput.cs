using System.Numerics;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>Keys by the values raylib (GLFW) uses, so mapping is a cast; names are the enum names.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock = 280, ScrollLock, NumLock, PrintScreen, Pause,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// Polls raylib's input state, which raylib refreshes once per frame inside EndDrawing.
/// Positions are window pixels, y down from the top-left.
/// </summary>
public static class RaylibInput
{
    public static IReadOnlyList<Key> AllKeys { get; } = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public static bool IsDown(Key key) => RL.IsKeyDown((KeyboardKey)key);
    public static bool WasPressed(Key key) => RL.IsKeyPressed((KeyboardKey)key);
    /// <summary>Pressed this frame or auto-repeated while held (for text editing keys).</summary>
    public static bool WasPressedOrRepeated(Key key) => RL.IsKeyPressed((KeyboardKey)key) || RL.IsKeyPressedRepeat((KeyboardKey)key);
    public static bool WasReleased(Key key) => RL.IsKeyReleased((KeyboardKey)key);

    public static bool TryParseKey(string name, out Key key) => Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;

    public static Vector2 MousePosition => RL.GetMousePosition();
    public static Vector2 MouseDelta => RL.GetMouseDelta();
    /// <summary>Scroll this frame; y positive away from the user.</summary>
    public static Vector2 MouseWheel => RL.GetMouseWheelMoveV();
    public static bool IsDown(MouseButton b) => RL.IsMouseButtonDown((Raylib_cs.MouseButton)b);
    public static bool WasPressed(MouseButton b) => RL.IsMouseButtonPressed((Raylib_cs.MouseButton)b);
    public static bool WasReleased(MouseButton b) => RL.IsMouseButtonReleased((Raylib_cs.MouseButton)b);

    public static int TouchCount => RL.GetTouchPointCount();

    /// <summary>Whether the mouse is inside the window and the window has the focus.</summary>
    public static bool IsPointerOverWindow()
    {
        var p = RL.GetMousePosition();
        return RL.IsWindowFocused() && p.X >= 0 && p.Y >= 0 && p.X < RL.GetScreenWidth() && p.Y < RL.GetScreenHeight();
    }

    /// <summary>Fills the span with current touches; returns how many were written.</summary>
    public static int GetTouches(Span<TouchPoint> into)
    {
        int n = Math.Min(into.Length, RL.GetTouchPointCount());
        for (int i = 0; i < n; i++) into[i] = new TouchPoint(RL.GetTouchPointId(i), RL.GetTouchPosition(i));
        return n;
    }

    /// <summary>
    /// Drains the characters typed this frame (Unicode codepoints, composed Hangul where the
    /// platform's input method delivers it) into the span; returns how many were written.
    /// </summary>
    public static int ReadTypedCharacters(Span<int> into)
    {
        int n = 0;
        while (n < into.Length)
        {
            int c = RL.GetCharPressed();
            if (c == 0) break;
            into[n++] = c;
        }
        return n;
    }

    /// <summary>Drains the keys pressed this frame, in order, into the span.</summary>
    public static int ReadPressedKeys(Span<Key> into)
    {
        int n = 0;
        while (n < into.Length)
        {
            int k = RL.GetKeyPressed();
            if (k == 0) break;
            into[n++] = (Key)k;
        }
        return n;
    }
}
