using System.Numerics;
using System.Text;

namespace Tarn.Engine.Input;

/// <summary>
/// What an input source reports for one frame: held keys and buttons, the pointer in pixels from the
/// top-left (as platforms give it), scroll and text of this frame, touches, and optional axis values.
/// The input system clears the per-frame parts before each poll; the pointer keeps its last place.
/// </summary>
public sealed class RawInput
{
    public const int MaxTouches = 10;

    internal readonly bool[] Keys = new bool[KeyTable.Count];
    internal readonly bool[] Buttons = new bool[3];
    internal readonly bool[] KeyPresses = new bool[KeyTable.Count];
    internal readonly bool[] ButtonPresses = new bool[3];
    internal readonly int[] TouchIds = new int[MaxTouches];
    internal readonly Vector2[] TouchPositions = new Vector2[MaxTouches];
    internal readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);

    internal int TouchCount;

    /// <summary>Pixels from the top-left of the window.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Wheel movement this frame; y positive away from the user.</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Characters typed this frame, composed Hangul syllables included.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Whether the platform has a touch screen; without one the left button stands in for the first finger.</summary>
    public bool TouchSupported { get; set; }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public void SetKey(Key key, bool held)
    {
        if ((uint)key < (uint)Keys.Length) Keys[(int)key] = held;
    }

    public void SetButton(int button, bool held)
    {
        if ((uint)button < (uint)Buttons.Length) Buttons[button] = held;
    }

    /// <summary>
    /// Reports that the key went down since the last poll, whether or not it is still held: a press and
    /// release between two frames is then seen as held for one frame instead of being lost.
    /// </summary>
    public void PressKey(Key key)
    {
        if ((uint)key < (uint)KeyPresses.Length) KeyPresses[(int)key] = true;
    }

    /// <summary>As <see cref="PressKey"/>, for a mouse button (a quick click or touchpad tap).</summary>
    public void PressButton(int button)
    {
        if ((uint)button < (uint)ButtonPresses.Length) ButtonPresses[button] = true;
    }

    /// <summary>
    /// Reports a finger held down this frame, or one that touched and lifted since the last poll (a quick
    /// tap: it begins this frame and ends the next); ids must be distinct. Extra fingers beyond the limit are ignored.
    /// </summary>
    public void AddTouch(int fingerId, Vector2 topLeft)
    {
        if (TouchCount >= MaxTouches) return;
        for (int i = 0; i < TouchCount; i++)
            if (TouchIds[i] == fingerId) { TouchPositions[i] = topLeft; return; }
        TouchIds[TouchCount] = fingerId;
        TouchPositions[TouchCount++] = topLeft;
    }

    /// <summary>Sets an axis's raw value directly (a joystick, a bot), overriding its keys this frame.</summary>
    public void SetAxis(string name, float value)
    {
        if (name is not null && float.IsFinite(value)) Axes[name] = Math.Clamp(value, -1f, 1f);
    }

    internal void BeginPoll()
    {
        Array.Clear(Keys);
        Array.Clear(Buttons);
        Array.Clear(KeyPresses);
        Array.Clear(ButtonPresses);
        TouchCount = 0;
        Scroll = Vector2.Zero;
        Text.Clear();
        Axes.Clear();
    }
}

/// <summary>Where input comes from: the window backend, or a script for headless runs.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="into"/> with the state of frame number <paramref name="frame"/>.</summary>
    void Poll(RawInput into, int frame);
}
