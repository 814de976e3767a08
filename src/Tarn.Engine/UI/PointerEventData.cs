using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>The pointer as the event system sees it while dispatching; one instance is reused.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public PointerButton Button { get; internal set; }

    /// <summary>-1 for the mouse's primary button (the first touch reports as the mouse).</summary>
    public int PointerId { get; internal set; } = -1;

    public float ScrollDelta { get; internal set; }

    /// <summary>The object that received the press and will get the click.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The top object under the pointer.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The top object hit when the press happened, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }

    /// <summary>The canvas of the top hit.</summary>
    public Canvas? Canvas { get; internal set; }
}
