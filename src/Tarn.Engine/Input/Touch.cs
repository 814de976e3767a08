using System.Numerics;

namespace Tarn.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger this frame. Position is in pixels from the bottom-left, like the mouse position.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 PositionTopLeft, Vector2 DeltaPosition, TouchPhase Phase);
