/*
 * Copies one frame of raylib input into the engine's RawInput on each Poll. Held state is read
 * directly, while presses come from queues, because a key or button that went down and up between
 * two polls no longer reads as held. Keys pass through a table built once, which is also indexed
 * the other way for the queued presses. The buffers are fields reused by each poll, so polling
 * allocates little.
 */
using System.Numerics;
using Tarn.Engine.Input;
using EngineKey = Tarn.Engine.Input.Key;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Feeds the engine's input system from raylib's keyboard, mouse, touch and text state, with every key
/// press from raylib's queue and every mouse press from the X server's raw events, so a press released
/// before the frame polls is still seen.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (Key Raylib, EngineKey Engine)[] s_keys = BuildKeyMap();
    private static readonly Dictionary<Key, EngineKey> s_keyOf = s_keys.ToDictionary(k => k.Raylib, k => k.Engine);
    private readonly int[] _chars = new int[64];
    private readonly Key[] _pressed = new Key[64];
    private readonly bool[] _buttonPresses = new bool[3];
    /// <summary>
    /// Null when the raw events cannot be opened; mouse presses then come only from the held state.
    /// </summary>
    private readonly X11RawButtons? _rawButtons = X11RawButtons.TryOpen();
    private readonly TouchPoint[] _touches = new TouchPoint[RawInput.MaxTouches];

    public void Poll(RawInput into, int frame)
    {
        foreach (var (rl, engine) in s_keys)
            if (RaylibInput.IsDown(rl)) into.SetKey(engine, true);
        into.Pointer = RaylibInput.MousePosition;
        into.Scroll = RaylibInput.MouseWheel;
        for (int b = 0; b < 3; b++) into.SetButton(b, RaylibInput.IsDown((MouseButton)b));
        // A key tapped between two polls is missing from the held state above but still stands in
        // this queue. Keys without an engine counterpart are skipped.
        int keys = RaylibInput.ReadPressedKeys(_pressed);
        for (int i = 0; i < keys; i++)
            if (s_keyOf.TryGetValue(_pressed[i], out var engineKey)) into.PressKey(engineKey);
        // Cleared so that a press from the last poll is not reported again. In the condition
        // below, Drain comes before the window test on purpose: presses made elsewhere are then
        // used up now, not left to count once the pointer is back over the window.
        Array.Clear(_buttonPresses);
        // raw events come from the whole screen: only presses over our window count
        if (_rawButtons is not null && _rawButtons.Drain(_buttonPresses) && RaylibInput.IsPointerOverWindow())
            for (int b = 0; b < 3; b++)
                if (_buttonPresses[b]) into.PressButton(b);
        int n = RaylibInput.ReadTypedCharacters(_chars);
        for (int i = 0; i < n; i++)
        {
            // Control characters below 32 are dropped, as are surrogates and values above
            // 0x10FFFF, for which ConvertFromUtf32 throws. A codepoint above 0xFFFF is appended as
            // two chars.
            int cp = _chars[i];
            if (cp >= 32 && cp <= 0x10FFFF && !(cp >= 0xD800 && cp <= 0xDFFF)) into.Text.Append(char.ConvertFromUtf32(cp));
        }
        // raylib reports the mouse as touch point 0 on desktops; only count real touch screens
        int touches = RaylibInput.GetTouches(_touches);
        // A single touch while the left button is down is taken for the mouse itself, so it adds
        // no touch; two or more touches are always passed on.
        into.TouchSupported = false;
        if (touches > 1 || (touches == 1 && !RaylibInput.IsDown(MouseButton.Left)))
        {
            into.TouchSupported = true;
            for (int i = 0; i < touches; i++) into.AddTouch(_touches[i].Id, _touches[i].Position);
        }
        // Kept at 1 or more, so code that divides by the screen size does not meet zero.
        into.ScreenWidth = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        into.ScreenHeight = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
    }

    public void Dispose() => _rawButtons?.Dispose();

    private static (Key, EngineKey)[] BuildKeyMap()
    {
        // The loops rely on both enums numbering these ranges without gaps: with i = 2, A + i is C
        // on either side. Keys outside such ranges are paired by hand below. Each raylib key may
        // appear only once, or building the lookup from this table throws.
        var map = new List<(Key, EngineKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, EngineKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, EngineKey.Digit0 + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, EngineKey.Keypad0 + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, EngineKey.F1 + i));
        map.AddRange([
            (Key.Up, EngineKey.UpArrow), (Key.Down, EngineKey.DownArrow), (Key.Left, EngineKey.LeftArrow), (Key.Right, EngineKey.RightArrow),
            (Key.Space, EngineKey.Space), (Key.Enter, EngineKey.Enter), (Key.KeypadEnter, EngineKey.KeypadEnter), (Key.Escape, EngineKey.Escape),
            (Key.Backspace, EngineKey.Backspace), (Key.Tab, EngineKey.Tab), (Key.Delete, EngineKey.Delete), (Key.Insert, EngineKey.Insert),
            (Key.Home, EngineKey.Home), (Key.End, EngineKey.End), (Key.PageUp, EngineKey.PageUp), (Key.PageDown, EngineKey.PageDown),
            (Key.LeftShift, EngineKey.LeftShift), (Key.RightShift, EngineKey.RightShift), (Key.LeftControl, EngineKey.LeftControl),
            (Key.RightControl, EngineKey.RightControl), (Key.LeftAlt, EngineKey.LeftAlt), (Key.RightAlt, EngineKey.RightAlt),
            (Key.Minus, EngineKey.Minus), (Key.Equal, EngineKey.Equals), (Key.Comma, EngineKey.Comma), (Key.Period, EngineKey.Period),
            (Key.Slash, EngineKey.Slash), (Key.Semicolon, EngineKey.Semicolon), (Key.Apostrophe, EngineKey.Quote),
            (Key.LeftBracket, EngineKey.LeftBracket), (Key.RightBracket, EngineKey.RightBracket), (Key.Backslash, EngineKey.Backslash),
            (Key.Grave, EngineKey.BackQuote),
        ]);
        return map.ToArray();
    }
}
