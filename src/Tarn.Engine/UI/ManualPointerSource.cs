using System.Numerics;

namespace Tarn.Engine.UI;

/// <summary>
/// A pointer driven by code: set the position, press, release and type between frames. The
/// down/up edges, the scroll and the typed text last until the event system has read them once.
/// </summary>
public sealed class ManualPointerSource : IPointerSource
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private string _typed = "";

    public Vector2 Position { get; set; }
    public float Scroll { get; set; }
    public string TypedText => _typed;
    public string Composition { get; set; } = "";

    public bool GetButton(PointerButton b) => _held[(int)b];
    public bool GetButtonDown(PointerButton b) => _down[(int)b];
    public bool GetButtonUp(PointerButton b) => _up[(int)b];

    public void MoveTo(Vector2 position) => Position = position;

    public void Press(PointerButton b = PointerButton.Left)
    {
        if (_held[(int)b]) return;
        _held[(int)b] = true;
        _down[(int)b] = true;
    }

    public void Release(PointerButton b = PointerButton.Left)
    {
        if (!_held[(int)b]) return;
        _held[(int)b] = false;
        _up[(int)b] = true;
    }

    public void Type(string text) => _typed += text;

    /// <summary>Clears the one-frame edges, the scroll and the typed text.</summary>
    public void AfterRead()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Scroll = 0f;
        _typed = "";
    }
}
