using System.Numerics;

namespace Tarn.Engine.UI;

/// <summary>Mouse buttons, with the first touch reported as the primary one.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// What the event system reads once per frame. Positions are UI pixels with the origin at the
/// window's top-left and y down. Typed text holds the characters committed this frame, Hangul
/// syllables already composed by the platform's input method; '\b' stands for Backspace,
/// '\u007f' for Delete and '\n' for Enter.
/// </summary>
public interface IPointerSource
{
    Vector2 Position { get; }

    /// <summary>Held this frame.</summary>
    bool GetButton(PointerButton button);

    /// <summary>Went down this frame.</summary>
    bool GetButtonDown(PointerButton button);

    /// <summary>Went up this frame.</summary>
    bool GetButtonUp(PointerButton button);

    /// <summary>Vertical wheel change this frame; positive away from the user.</summary>
    float Scroll { get; }

    string TypedText { get; }

    /// <summary>The input method's uncommitted syllable, shown at the caret but not yet part of the text.</summary>
    string Composition => "";

    /// <summary>Called by the event system once it has read this frame's state.</summary>
    void AfterRead() { }
}
